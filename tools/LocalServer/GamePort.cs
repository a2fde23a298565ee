using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.LocalServer;

/// <summary>Answers one message kind for one client; the body follows the 2-byte kind in the payload.</summary>
public delegate ValueTask GameMessageHandler(GameClient client, ReadOnlyMemory<byte> body);

/// <summary>
/// The local game server's TCP port, on 127.0.0.1 only. It speaks the client's framing: each frame is a 4-byte
/// big-endian length that does not count itself, then the payload. A payload starts with a 2-byte big-endian
/// message kind; the rest is that message's body.
///
/// Kinds answered out of the box:
///   1 echo        the same payload is sent back, kind included
///   2 keep-alive  answered with a payload of kind 2 and an empty body
/// Other kinds are ignored until a handler is registered for them with <see cref="On"/>. A frame whose length is
/// 0 or less, or above <see cref="MaxFrameLength"/>, ends that client's connection.
/// </summary>
public sealed class GamePort : IAsyncDisposable
{
    public const ushort Echo = 1;
    public const ushort KeepAlive = 2;
    public const int MaxFrameLength = 16 << 20;

    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<ushort, GameMessageHandler> handlers = new();
    private readonly ConcurrentDictionary<GameClient, Task> clients = new();
    private readonly CancellationTokenSource stop = new();
    private Task? accepting;

    public GamePort(int port = 0)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        On(Echo, static (client, _) => client.SendRawAsync(client.CurrentPayload));
        On(KeepAlive, static (client, _) => client.SendAsync(KeepAlive, ReadOnlyMemory<byte>.Empty));
    }

    /// <summary>The bound port; useful when 0 asked for any free one.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int ClientCount => clients.Count;

    /// <summary>Raised on the connection's own task once a client has gone, so per-connection state can go too.</summary>
    public event Action<GameClient>? ClientClosed;

    /// <summary>Sets the handler of a message kind, replacing any earlier one.</summary>
    public void On(ushort kind, GameMessageHandler handler) => handlers[kind] = handler;

    public void Start()
    {
        listener.Start();
        accepting = AcceptLoop();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (SocketException)
            {
                continue;
            }
            socket.NoDelay = true;
            var client = new GameClient(socket);
            clients[client] = Serve(client);
        }
    }

    private async Task Serve(GameClient client)
    {
        var header = new byte[4];
        try
        {
            using var stream = new NetworkStream(client.Socket, ownsSocket: false);
            while (!stop.IsCancellationRequested)
            {
                await stream.ReadExactlyAsync(header, stop.Token);
                var length = BinaryPrimitives.ReadInt32BigEndian(header);
                if (length <= 0 || length > MaxFrameLength)
                    return;
                var payload = new byte[length];
                await stream.ReadExactlyAsync(payload, stop.Token);
                if (length < 2)
                    continue;
                var kind = BinaryPrimitives.ReadUInt16BigEndian(payload);
                if (handlers.TryGetValue(kind, out var handler))
                {
                    client.CurrentPayload = payload;
                    await handler(client, payload.AsMemory(2));
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or EndOfStreamException)
        {
            // The client went away or the port is stopping; either way this connection is over.
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"game port: a malformed message ends its connection: {e.Message}");
        }
        finally
        {
            clients.TryRemove(client, out _);
            ClientClosed?.Invoke(client);
            client.Dispose();
        }
    }

    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        listener.Stop();
        if (accepting != null)
            await accepting;
        foreach (var client in clients.Keys)
            client.Dispose();
        await Task.WhenAll(clients.Values);
        stop.Dispose();
    }
}
