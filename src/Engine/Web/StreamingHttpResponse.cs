namespace QuartzHaven.Engine;

/// <summary>The answer to a streaming HTTP request: status line, headers and, unless streamed, the body.</summary>
public sealed class StreamingHttpResponse
{
    private readonly Dictionary<string, List<string>> headers;
    private string? decoded;

    internal StreamingHttpResponse(TransferHead head, bool streamed)
    {
        StatusCode = head.Status;
        Message = head.Reason;
        headers = head.Headers;
        IsStreamed = streamed;
    }

    public int StatusCode { get; }

    /// <summary>The status line's reason text, such as "Not Found".</summary>
    public string Message { get; }

    /// <summary>A 2xx status, or 304.</summary>
    public bool IsSuccess => StatusCode is >= 200 and < 300 or 304;

    /// <summary>The body came as fragments to the request's streaming callback and is not kept here.</summary>
    public bool IsStreamed { get; }

    public IReadOnlyDictionary<string, List<string>> Headers => headers;

    /// <summary>The body; empty when it was streamed.</summary>
    public byte[] Data { get; internal set; } = [];

    public string DataAsText => decoded ??= DownloadHandler.DecodeText(Data);

    public string? GetFirstHeaderValue(string name) =>
        headers.TryGetValue(name, out var values) && values.Count > 0 ? values[0] : null;

    /// <summary>The "Content-Range" header, or null when the answer carries none.</summary>
    public HttpRange? GetRange() => HttpRange.Parse(GetFirstHeaderValue("Content-Range"));
}
