/*
 * Runs a content server inside the test process over a temporary folder tree. Start writes the
 * files, starts the server and only then builds the fixture, whose Client sends ordinary requests
 * while Raw writes a request target to a socket unchanged. Disposal stops the server and removes
 * the tree.
 */
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using QuartzHaven.LocalServer;

namespace QuartzHaven.Tools.Tests.LocalServer;

/// <summary>
/// A content server on a free loopback port over a small tree: "content/" holds the served files and a
/// secret file sits beside it, where no request may reach.
/// </summary>
public sealed class ContentServerFixture : IAsyncDisposable
{
    public const string Secret = "not for clients";

    private readonly WebApplication app;

    /// <summary>
    /// The app must already be started: with port 0 the real port is known only after binding, and
    /// Client takes its base address from it.
    /// </summary>
    private ContentServerFixture(string top, WebApplication app, StringWriter records)
    {
        Top = top;
        this.app = app;
        Records = records;
        Client = new HttpClient { BaseAddress = new Uri(ContentServer.Address(app)) };
    }

    public string Top { get; }

    public string Content => Path.Combine(Top, "content");

    public StringWriter Records { get; }

    public HttpClient Client { get; }

    public int Port => Client.BaseAddress!.Port;

    public static async Task<ContentServerFixture> Start()
    {
        var top = Directory.CreateTempSubdirectory("qh-server-").FullName;
        var content = Directory.CreateDirectory(Path.Combine(top, "content", "kestrel", "VelvetDrift", "Android5")).FullName;
        File.WriteAllText(Path.Combine(top, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(content, "res_version.txt"), "1.0.7");
        // Byte i holds the value i, so a range test can derive its bytes from the offsets: 10-19
        // holds the values 10 to 19.
        File.WriteAllBytes(Path.Combine(content, "lobby.assetbundle"), Enumerable.Range(0, 100).Select(i => (byte)i).ToArray());
        var records = new StringWriter();
        var app = ContentServer.Create(new ContentServerOptions { ContentRoot = Path.Combine(top, "content"), Port = 0, Records = records });
        await app.StartAsync();
        return new ContentServerFixture(top, app, records);
    }

    /// <summary>Sends a request line exactly as given, which an HTTP client would tidy first.</summary>
    public async Task<(int Status, string Body)> Raw(string target)
    {
        using var socket = new TcpClient();
        await socket.ConnectAsync("127.0.0.1", Port);
        var stream = socket.GetStream();
        // Connection: close makes the server end the stream after its answer, which is what lets
        // ReadToEndAsync return.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.Latin1);
        var answer = await reader.ReadToEndAsync();
        // "HTTP/1.1 404 Not Found" splits into three parts, and index 1 is "404".
        var status = int.Parse(answer.Split(' ', 3)[1], System.Globalization.CultureInfo.InvariantCulture);
        return (status, answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops before its folder is deleted, so no request is served from a vanishing
        // tree.
        Client.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
        Directory.Delete(Top, true);
    }
}
