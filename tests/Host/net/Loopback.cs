using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests.Net;

/// <summary>A game server stand-in on 127.0.0.1 that the test drives byte by byte.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private Socket? peer;

    public LoopbackServer() => listener.Start();

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>The accepted client; waits for it at most a few seconds.</summary>
    public Socket Peer => peer ??= Accept();

    public Socket Accept()
    {
        var task = listener.AcceptSocketAsync();
        if (!task.Wait(TimeSpan.FromSeconds(10)))
            throw new TimeoutException("no client connected");
        peer = task.Result;
        peer.NoDelay = true;
        return peer;
    }

    public void Send(byte[] bytes) => Peer.Send(bytes);

    /// <summary>Reads exactly <paramref name="count"/> bytes, failing after <paramref name="seconds"/>.</summary>
    public byte[] Read(int count, double seconds = 10)
    {
        var data = new byte[count];
        var got = 0;
        Peer.ReceiveTimeout = (int)(seconds * 1000);
        while (got < count)
        {
            var n = Peer.Receive(data, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new IOException($"peer closed after {got} of {count} bytes");
            got += n;
        }
        return data;
    }

    /// <summary>Ends the stream with a reset instead of an orderly close.</summary>
    public void Reset()
    {
        Peer.LingerState = new LingerOption(true, 0);
        Peer.Close();
        peer = null;
    }

    public void CloseClient()
    {
        Peer.Shutdown(SocketShutdown.Both);
        Peer.Close();
        peer = null;
    }

    /// <summary>
    /// Ends the client's stream the way <paramref name="how"/> names: "server close", "reset", or a frame whose
    /// length header is "oversized" for a 64-byte buffer or "negative", each after a good frame "ok". Any other
    /// word leaves the stream alone.
    /// </summary>
    public void EndStream(string how)
    {
        switch (how)
        {
            case "server close":
                CloseClient();
                break;
            case "reset":
                Reset();
                break;
            case "oversized":
                Send([.. Frames.Of("ok"), .. Frames.Header(61), .. new byte[60]]);
                break;
            case "negative":
                Send([.. Frames.Of("ok"), .. Frames.Header(-5), .. new byte[60]]);
                break;
        }
    }

    public void Dispose()
    {
        peer?.Dispose();
        listener.Stop();
    }

    /// <summary>A port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

public static class Frames
{
    public static byte[] Of(byte[] payload)
    {
        var frame = new byte[payload.Length + 4];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    public static byte[] Of(string text) => Of(System.Text.Encoding.UTF8.GetBytes(text));

    public static byte[] Header(int length)
    {
        var header = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(header, length);
        return header;
    }
}

public static class Waiting
{
    /// <summary>
    /// Steps frames until <paramref name="done"/> holds. Socket traffic is real, so between frames the thread
    /// yields briefly; the bound keeps a broken connection from hanging the run. Without a given
    /// <paramref name="frame"/> length each frame advances game time by the real time that passed, so keep-alive
    /// time-outs see the network as fast as it is, even on a busy machine.
    /// </summary>
    public static void Until(this Runtime runtime, Func<bool> done, double seconds = 10, double? frame = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException("the condition did not hold in time");
            var now = watch.Elapsed.TotalSeconds;
            runtime.Step(frame ?? Math.Max(now - last, 0.001));
            last = now;
            Thread.Sleep(2);
        }
    }
}
