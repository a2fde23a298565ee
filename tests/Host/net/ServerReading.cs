/*
 * Reads an exact number of bytes on the server side while the same thread also steps the engine,
 * so the client's per-frame work goes on during the read. Both helpers poll before receiving so
 * that they do not block, and throw when the deadline passes or the client closes early.
 */
using System.Net.Sockets;

namespace QuartzHaven.Host.Tests.Net;

public static class ServerReading
{
    /// <summary>Reads <paramref name="count"/> bytes from the peer while the engine keeps stepping frames.</summary>
    public static byte[] ReadWhileStepping(this LoopbackServer server, HostEngine host, int count, double seconds = 10)
    {
        var data = new byte[count];
        var got = 0;
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (got < count)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"read {got} of {count} bytes");
            // Waits up to 2000 microseconds for data. A frame runs only when none came, so each
            // idle wait of 2 ms moves game time on by about 16.7 ms.
            if (server.Peer.Poll(2000, SelectMode.SelectRead))
            {
                var n = server.Peer.Receive(data, got, count - got, SocketFlags.None);
                // A socket that polls readable and then yields zero bytes has been closed by the
                // other side.
                if (n == 0)
                    throw new IOException($"peer closed after {got} of {count} bytes");
                got += n;
            }
            else
            {
                host.Runtime.Step(1.0 / 60);
            }
        }
        return data;
    }

    /// <summary>A slow reader: small reads with pauses, so the sender's socket buffer fills again and again.</summary>
    public static byte[] ReadSlowly(this LoopbackServer server, HostEngine host, int count, bool stepFrames = true, double seconds = 60)
    {
        // A small receive buffer fills quickly, which pushes the waiting back onto the sender.
        server.Peer.ReceiveBufferSize = 64 * 1024;
        var data = new byte[count];
        var got = 0;
        var reads = 0;
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (got < count)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"read {got} of {count} bytes");
            if (server.Peer.Poll(1000, SelectMode.SelectRead))
            {
                var n = server.Peer.Receive(data, got, Math.Min(256 * 1024, count - got), SocketFlags.None);
                if (n == 0)
                    throw new IOException($"peer closed after {got} of {count} bytes");
                got += n;
                // Pauses after every fourth read, so at most 1 MB (4 x 256 KB) is taken between
                // pauses.
                if (++reads % 4 == 0)
                    Thread.Sleep(1);
            }
            // Steps on each pass, even right after data came; with stepFrames false the engine
            // stands still and only the connection's own thread can move data.
            if (stepFrames)
                host.Runtime.Step(1.0 / 60);
        }
        return data;
    }
}
