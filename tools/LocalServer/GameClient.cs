using System.Buffers.Binary;
using System.Net.Sockets;

namespace QuartzHaven.LocalServer;

/// <summary>One connected game client; sends are framed and never interleave.</summary>
public sealed class GameClient : IDisposable
{
    private readonly SemaphoreSlim sending = new(1, 1);

    internal GameClient(Socket socket) => Socket = socket;

    internal Socket Socket { get; }

    /// <summary>The whole payload of the message being handled, kind included.</summary>
    public ReadOnlyMemory<byte> CurrentPayload { get; internal set; }

    /// <summary>Sends one frame whose payload is <paramref name="kind"/> followed by <paramref name="body"/>.</summary>
    public ValueTask SendAsync(ushort kind, ReadOnlyMemory<byte> body)
    {
        var payload = new byte[2 + body.Length];
        BinaryPrimitives.WriteUInt16BigEndian(payload, kind);
        body.CopyTo(payload.AsMemory(2));
        return SendRawAsync(payload);
    }

    /// <summary>Sends one frame around an already complete payload.</summary>
    public async ValueTask SendRawAsync(ReadOnlyMemory<byte> payload)
    {
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame.AsMemory(4));
        await sending.WaitAsync();
        try
        {
            var sent = 0;
            while (sent < frame.Length)
                sent += await Socket.SendAsync(frame.AsMemory(sent), SocketFlags.None);
        }
        finally
        {
            sending.Release();
        }
    }

    public void Dispose() => Socket.Dispose();
}
