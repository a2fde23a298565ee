/*
 * Tests GamePort over real loopback sockets. A frame is a four-byte big-endian length, a two-byte
 * big-endian kind and a body, and the length counts the kind and body but not itself. Frame builds
 * one, Connect opens a client, and ReadFrame takes one answer off the stream through ReadExactly.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QuartzHaven.LocalServer;

namespace QuartzHaven.Tools.Tests.LocalServer;

public sealed class GamePortTests
{
    private static byte[] Frame(ushort kind, byte[] body)
    {
        var frame = new byte[6 + body.Length];
        // "hello" has 5 bytes, so the length field says 7 and the whole frame takes 11.
        BinaryPrimitives.WriteInt32BigEndian(frame, 2 + body.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), kind);
        body.CopyTo(frame, 6);
        return frame;
    }

    private static async Task<Socket> Connect(GamePort port)
    {
        // The timeout makes a missing answer fail the test after five seconds instead of blocking
        // it.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };
        await socket.ConnectAsync(IPAddress.Loopback, port.Port);
        return socket;
    }

    /// <summary>
    /// Returns the kind and body without the length, which is why expected frames are cut with
    /// [4..] before comparing.
    /// </summary>
    private static byte[] ReadFrame(Socket socket)
    {
        var header = ReadExactly(socket, 4);
        return ReadExactly(socket, BinaryPrimitives.ReadInt32BigEndian(header));
    }

    private static byte[] ReadExactly(Socket socket, int count)
    {
        var data = new byte[count];
        // TCP may deliver any part of what was asked for, so reading goes on until the count is
        // reached. Zero bytes means the peer closed.
        for (var got = 0; got < count;)
        {
            var n = socket.Receive(data, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new IOException("closed");
            got += n;
        }
        return data;
    }

    [Fact]
    public async Task Echo_and_keep_alive_answer_in_order_even_when_frames_arrive_byte_by_byte()
    {
        await using var port = new GamePort();
        port.Start();
        using var socket = await Connect(port);
        // No handler is registered here for kind 77. It must draw no answer and leave the
        // connection open, so the echo sent after it is the third answer read.
        byte[] stream = [.. Frame(GamePort.Echo, "hello"u8.ToArray()), .. Frame(GamePort.KeepAlive, []), .. Frame(77, [1])];
        foreach (var b in stream)
            socket.Send([b]);
        socket.Send(Frame(GamePort.Echo, [9]));
        Assert.Equal(Frame(GamePort.Echo, "hello"u8.ToArray())[4..], ReadFrame(socket));
        Assert.Equal(Frame(GamePort.KeepAlive, [])[4..], ReadFrame(socket));
        Assert.Equal(Frame(GamePort.Echo, [9])[4..], ReadFrame(socket));
    }

    [Fact]
    public async Task A_registered_kind_is_answered_and_a_bad_length_ends_only_that_client()
    {
        await using var port = new GamePort();
        port.On(100, (client, body) => client.SendAsync(101, body.ToArray().Reverse().ToArray()));
        port.Start();
        using var good = await Connect(port);
        using var bad = await Connect(port);
        good.Send(Frame(100, [1, 2, 3]));
        Assert.Equal(Frame(101, [3, 2, 1])[4..], ReadFrame(good));

        var negative = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(negative, -1);
        bad.Send(negative);
        // Receiving 0 bytes is how a socket reports that the other side closed the connection.
        Assert.Equal(0, bad.Receive(new byte[1]));
        good.Send(Frame(GamePort.Echo, [5]));
        Assert.Equal(Frame(GamePort.Echo, [5])[4..], ReadFrame(good));
    }

    [Fact]
    public async Task Stopping_the_port_ends_its_open_clients()
    {
        var port = new GamePort();
        port.Start();
        using var socket = await Connect(port);
        // Connecting can succeed before the server has accepted the socket. A full echo round trip
        // makes sure the client is being served before ClientCount is checked.
        socket.Send(Frame(GamePort.Echo, [1]));
        ReadFrame(socket);
        Assert.Equal(1, port.ClientCount);
        await port.DisposeAsync();
        // An ended client sees the close either as the end of the stream or as a reset.
        try
        {
            Assert.Equal(0, socket.Receive(new byte[1]));
        }
        catch (System.Net.Sockets.SocketException e) when (e.SocketErrorCode == System.Net.Sockets.SocketError.ConnectionReset)
        {
        }
    }
}
