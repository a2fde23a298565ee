using System.Text.Json;
using System.Text.Json.Nodes;

namespace QuartzHaven.LocalServer;

/// <summary>
/// The log collector's endpoint: each posted envelope (a JSON object with "sourcetype", "msg" and "mode")
/// becomes one compact JSON line on the record output. Anything that is not a JSON object is refused with
/// 400 and an over-large body with 413; neither prints a line.
/// </summary>
public sealed class LogCollector
{
    public const string Path = "/send_qh_log";
    public const int MaxBodyBytes = 1 << 20;

    private readonly TextWriter records;

    public LogCollector(TextWriter records) => this.records = TextWriter.Synchronized(records);

    public async Task Handle(HttpContext context)
    {
        var request = context.Request;
        if (request.ContentLength > MaxBodyBytes)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        var body = await ReadBounded(request.Body, context.RequestAborted);
        if (body == null)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return;
        }
        JsonObject envelope;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject o)
            {
                await Refuse(context, "the body is not a JSON object");
                return;
            }
            envelope = o;
        }
        catch (JsonException e)
        {
            await Refuse(context, "the body is not JSON: " + e.Message);
            return;
        }
        // Written again compactly, so a record that arrived across several lines still prints as one.
        await records.WriteLineAsync(envelope.ToJsonString());
        await records.FlushAsync();
        context.Response.StatusCode = StatusCodes.Status200OK;
    }

    private static async Task Refuse(HttpContext context, string why)
    {
        context.Response.StatusCode = StatusCodes.Status400BadRequest;
        await context.Response.WriteAsync(why);
    }

    /// <summary>The whole body, or null once it passes the limit (a chunked body has no length to check first).</summary>
    private static async Task<byte[]?> ReadBounded(Stream body, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await body.ReadAsync(chunk, cancel)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes)
                return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
