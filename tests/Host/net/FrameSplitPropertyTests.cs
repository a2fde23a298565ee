/*
 * Sends randomly generated frames in randomly cut pieces and compares what each kind of connection
 * delivers with what was sent. Streams produces payloads and cut positions, SendInPieces writes
 * the bytes with pauses, and Check runs the samples over one open connection. Both tests share
 * this path and differ in the link they create, the number of samples and the pause.
 */
using System.Net.Sockets;
using CsCheck;
using Networks;
using Vorn;

namespace QuartzHaven.Host.Tests.Net;

/// <summary>However the stream is cut on its way, each connection delivers the same frames once, in order.</summary>
public sealed class FrameSplitPropertyTests
{
    /// <summary>
    /// Cuts fall strictly inside the stream, sorted and without duplicates, so no piece is empty.
    /// Payloads of 3 and 5 bytes make 7 + 9 = 16 bytes; drawn cuts 9, 2, 9 become 2, 9 and give
    /// pieces of 2, 7 and 7 bytes.
    /// </summary>
    private static readonly Gen<(byte[][] Payloads, int[] Cuts)> Streams =
        Gen.Byte.Array[1, 300].Array[1, 12].SelectMany(payloads =>
        {
            var total = payloads.Sum(p => p.Length + 4);
            return Gen.Int[1, total - 1].Array[0, 10].Select(cuts => (payloads, cuts.Distinct().Order().ToArray()));
        });

    private static void SendInPieces(Socket peer, byte[] stream, int[] cuts, int pauseMs)
    {
        // The stream's length is appended as the last cut, so the tail is sent too, and an empty
        // cut list sends everything at once.
        var start = 0;
        foreach (var cut in cuts.Append(stream.Length))
        {
            peer.Send(stream, start, cut - start, SocketFlags.None);
            start = cut;
            Thread.Sleep(pauseMs);
        }
    }

    private static void Check(HostEngine host, LoopbackServer server, Recorder seen, int iterations, int pauseMs)
    {
        Streams.Sample(sample =>
        {
            seen.Payloads.Clear();
            var stream = sample.Payloads.SelectMany(Frames.Of).ToArray();
            SendInPieces(server.Peer, stream, sample.Cuts, pauseMs);
            // The wait ends at the expected count, and two more frames give a duplicate the chance
            // to appear before the comparison. One thread is used because the samples share the
            // connection and the recorder.
            host.Runtime.Until(() => seen.Payloads.Count >= sample.Payloads.Length);
            host.Frames(2);
            Assert.Equal(sample.Payloads, seen.Payloads);
        }, iter: iterations, threads: 1);
    }

    [Fact]
    public void Any_split_gives_the_same_frames_on_the_threaded_connection()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var link = NetworkManager.Instance.CreateConnection(1024, 8192);
        var seen = new Recorder();
        seen.Attach(link);
        link.SetHostPort("127.0.0.1", server.Port);
        link.Connect();
        host.Runtime.Until(() => seen.Has("connect"));
        // Pauses longer than one cycle's rest put pieces into different receives.
        Check(host, server, seen, iterations: 12, pauseMs: 40);
    }

    [Fact]
    public void Any_split_gives_the_same_frames_on_the_callback_connection()
    {
        using var host = new HostEngine();
        using var server = new LoopbackServer();
        var link = NetworkManager.Instance.CreateWNet(1024, 8192);
        var seen = new Recorder();
        seen.Attach(link);
        link.SetHostPort("127.0.0.1", server.Port);
        link.Connect();
        Check(host, server, seen, iterations: 60, pauseMs: 2);
        Assert.Equal(SOCKSTAT.CONNECTED, link.Status);
    }
}
