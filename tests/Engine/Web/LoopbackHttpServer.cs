using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace QuartzHaven.Engine.Tests;

/// <summary>How a route of <see cref="LoopbackHttpServer"/> answers, including the ways it can misbehave.</summary>
public sealed record ServedRoute
{
    public byte[] Body { get; init; } = [];

    /// <summary>The status of a plain answer; anything but 200 is sent with the body as it is.</summary>
    public int Status { get; init; } = 200;

    public IReadOnlyDictionary<string, string> Headers { get; init; } = new Dictionary<string, string>();

    /// <summary>Answer a range request with the whole body and 200, as some servers do.</summary>
    public bool IgnoreRange { get; init; }

    /// <summary>Announce the full length but close after this many body bytes; -1 sends all.</summary>
    public int CutAfter { get; init; } = -1;

    /// <summary>Read the request and never answer.</summary>
    public bool Stall { get; init; }

    /// <summary>Send the head and this many body bytes, then go silent; -1 never does.</summary>
    public int StallAfter { get; init; } = -1;

    /// <summary>Reset this many connections on their first request before answering normally.</summary>
    public int ResetFirst { get; init; }

    /// <summary>Send the body in pieces of this size with <see cref="PieceDelay"/> between them; 0 sends at once.</summary>
    public int PieceSize { get; init; }

    public TimeSpan PieceDelay { get; init; }

    /// <summary>Answer 200 without a length and send the body over and over until the client leaves.</summary>
    public bool Endless { get; init; }

    /// <summary>Write these bytes as the whole answer, status line included, then close.</summary>
    public byte[]? Raw { get; init; }

    /// <summary>A redirect of <see cref="Status"/> to this address; absolute or relative.</summary>
    public static ServedRoute Redirect(string location, int status = 302, bool close = false) => new()
    {
        Status = status,
        Headers = close
            ? new Dictionary<string, string> { ["Location"] = location, ["Connection"] = "close" }
            : new Dictionary<string, string> { ["Location"] = location },
    };
}

/// <summary>A request as the server read it.</summary>
public sealed record SeenRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// A small HTTP/1.1 server on a loopback port, written on raw sockets so that it can break the protocol on
/// purpose: serve byte ranges (206, 200, 416), cut a body short, ignore a range, stall, reset the connection.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentDictionary<string, ServedRoute> routes = new();
    private readonly ConcurrentDictionary<string, int> resets = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<TcpClient> clients = new();

    public LoopbackHttpServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public ConcurrentQueue<SeenRequest> Requests { get; } = new();

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>The same server under another host name, which needs a connection of its own.</summary>
    public string Url(string path, string host) => $"http://{host}:{Port}{path}";

    public void Serve(string path, ServedRoute route) => routes[path] = route;

    public void Serve(string path, byte[] body) => Serve(path, new ServedRoute { Body = body });

    /// <summary>A body whose bytes all differ from their neighbours, so a shifted or repeated piece shows.</summary>
    public static byte[] Pattern(int length)
    {
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
            bytes[i] = (byte)(i * 7 + i / 251);
        return bytes;
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            clients.Add(client);
            _ = Task.Run(() => ServeConnectionAsync(client));
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                while (await ReadRequestAsync(stream) is { } request)
                {
                    Requests.Enqueue(request);
                    var path = request.Path.Split('?')[0];
                    if (!routes.TryGetValue(path, out var route))
                        route = new ServedRoute { Status = 404, Body = Encoding.UTF8.GetBytes("no such file") };
                    if (route.ResetFirst > 0 && resets.AddOrUpdate(path, 1, (_, n) => n + 1) <= route.ResetFirst)
                    {
                        client.LingerState = new LingerOption(true, 0);
                        return;
                    }
                    if (!await AnswerAsync(stream, request, route))
                        return;
                }
            }
        }
        catch (Exception)
        {
            // A client that goes away mid-answer is part of the game here.
        }
    }

    private async Task<bool> AnswerAsync(NetworkStream stream, SeenRequest request, ServedRoute route)
    {
        if (route.Stall)
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
            return false;
        }
        if (route.Raw != null)
        {
            await stream.WriteAsync(route.Raw, stop.Token);
            return false;
        }
        if (route.Endless)
        {
            await SendEndlessAsync(stream, route.Body.Length > 0 ? route.Body : Pattern(64 * 1024));
            return false;
        }
        var status = route.Status;
        var body = route.Body;
        var headers = new Dictionary<string, string>(route.Headers);
        if (status == 200 && !route.IgnoreRange && request.Headers.TryGetValue("Range", out var range))
            (status, body) = ApplyRange(range, route.Body, headers);
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status} {Reason(status)}\r\n");
        head.Append(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n");
        foreach (var (name, value) in headers)
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token);
        if (request.Method == "HEAD")
            return true;
        var send = route.CutAfter >= 0 ? Math.Min(route.CutAfter, body.Length) : body.Length;
        if (route.StallAfter >= 0)
            send = Math.Min(route.StallAfter, body.Length);
        if (route.PieceSize > 0)
        {
            for (var at = 0; at < send; at += route.PieceSize)
            {
                await stream.WriteAsync(body.AsMemory(at, Math.Min(route.PieceSize, send - at)), stop.Token);
                await Task.Delay(route.PieceDelay, stop.Token);
            }
        }
        else
        {
            await stream.WriteAsync(body.AsMemory(0, send), stop.Token);
        }
        if (route.StallAfter >= 0)
            await Task.Delay(Timeout.Infinite, stop.Token);
        var closes = headers.TryGetValue("Connection", out var connection) && connection == "close";
        return route.CutAfter < 0 && !closes;
    }

    // Bounded so that a client that never stops reading cannot keep the test running.
    private async Task SendEndlessAsync(NetworkStream stream, byte[] piece)
    {
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
        for (long sent = 0; sent < 4L << 30; sent += piece.Length)
            await stream.WriteAsync(piece, stop.Token);
    }

    private static (int, byte[]) ApplyRange(string range, byte[] body, Dictionary<string, string> headers)
    {
        var value = range.StartsWith("bytes=", StringComparison.Ordinal) ? range[6..] : "";
        var dash = value.IndexOf('-');
        if (dash <= 0 || !long.TryParse(value[..dash], CultureInfo.InvariantCulture, out var first))
            return (200, body);
        long last = body.Length - 1;
        if (dash + 1 < value.Length && long.TryParse(value[(dash + 1)..], CultureInfo.InvariantCulture, out var askedLast))
            last = Math.Min(askedLast, last);
        if (first >= body.Length || first > last)
        {
            headers["Content-Range"] = $"bytes */{body.Length}";
            return (416, []);
        }
        headers["Content-Range"] = $"bytes {first}-{last}/{body.Length}";
        return (206, body[(int)first..(int)(last + 1)]);
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        206 => "Partial Content",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        307 => "Temporary Redirect",
        404 => "Not Found",
        416 => "Range Not Satisfiable",
        500 => "Internal Server Error",
        _ => "Status",
    };

    private async Task<SeenRequest?> ReadRequestAsync(NetworkStream stream)
    {
        var headBytes = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(headBytes))
        {
            if (await stream.ReadAsync(one, stop.Token) == 0)
                return null;
            headBytes.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(headBytes.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var parts = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0)
                headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        var body = Array.Empty<byte>();
        if (headers.TryGetValue("Content-Length", out var length) && int.TryParse(length, CultureInfo.InvariantCulture, out var n) && n > 0)
        {
            body = new byte[n];
            await stream.ReadExactlyAsync(body, stop.Token);
        }
        return new SeenRequest(parts[0], parts[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        foreach (var c in clients)
            c.Dispose();
    }
}

/// <summary>A loopback port that accepts no more connections: its backlog is full, so a connect never completes.</summary>
public sealed class SilentPort : IDisposable
{
    private readonly Socket listener = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    private readonly List<Socket> fillers = new();

    public SilentPort()
    {
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        Port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        // Connections that are never accepted fill the queue; later connection attempts are left unanswered.
        for (var i = 0; i < 8; i++)
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { Blocking = false };
            try
            {
                s.Connect(new IPEndPoint(IPAddress.Loopback, Port));
            }
            catch (SocketException)
            {
                // In progress or dropped: either way it occupies the queue.
            }
            fillers.Add(s);
        }
        // Until the first filler's handshake is through, the queue is not yet full, and a connection tried in
        // that moment would be answered: wait for it, so the port is silent from the first try on.
        fillers[0].Poll(2_000_000, SelectMode.SelectWrite);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public void Dispose()
    {
        foreach (var s in fillers)
            s.Dispose();
        listener.Dispose();
    }
}

/// <summary>Steps an engine until a condition holds, yielding the thread briefly between frames.</summary>
public static class Frames
{
    /// <summary>
    /// Steps frames until <paramref name="done"/>, each advancing game time by the real time that passed, so that
    /// time-outs measured in frame time match the network's real pace even on a busy machine. Gives up after
    /// the real time that <paramref name="maxFrames"/> frames at 60 per second would take.
    /// </summary>
    public static bool StepUntil(Runtime engine, Func<bool> done, int maxFrames = 4000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (watch.Elapsed.TotalSeconds < maxFrames / 60.0)
        {
            var now = watch.Elapsed.TotalSeconds;
            engine.Step(Math.Max(now - last, 0.001));
            last = now;
            if (done())
                return true;
            Thread.Sleep(2);
        }
        return false;
    }
}

/// <summary>A loopback port with nothing listening: connecting is refused at once.</summary>
public static class ClosedPort
{
    public static int Find()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
