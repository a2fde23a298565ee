using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>Where the relay loses the first spin.</summary>
public enum SpinCut
{
    /// <summary>The link breaks as the request goes out; the server never sees it.</summary>
    RequestLost,

    /// <summary>The server pays, and the link breaks as its answer comes back.</summary>
    AnswerLost,

    /// <summary>The server pays, its answer is held back, and the link stays up until the server goes.</summary>
    AnswerHeld,
}

/// <summary>
/// A loopback relay between the game and the game port. It reads the frames going each way and loses the
/// first spin at the chosen point; everything else passes unchanged. A client that connects while the server
/// is down is let in and closed at once, as a dead server behind a live address would be.
/// </summary>
public sealed class SpinCutter : IDisposable
{
    private const ushort SpinKind = 11;

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly int serverPort;
    private readonly SpinCut cut;
    private readonly CancellationTokenSource stop = new();
    private int spinsToServer;
    private int spinsToClient;
    private int struck;

    public SpinCutter(int serverPort, SpinCut cut)
    {
        this.serverPort = serverPort;
        this.cut = cut;
        listener.Start();
        _ = Accept();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Spin requests that reached the server.</summary>
    public int SpinsToServer => Volatile.Read(ref spinsToServer);

    /// <summary>Spin answers that reached the game.</summary>
    public int SpinsToClient => Volatile.Read(ref spinsToClient);

    /// <summary>True once the first spin has been lost.</summary>
    public bool HasStruck => Volatile.Read(ref struck) == 1;

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Relay(client);
        }
    }

    private async Task Relay(Socket client)
    {
        using var server = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        using (client)
        {
            try
            {
                await server.ConnectAsync(IPAddress.Loopback, serverPort, stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                return;
            }
            using var pair = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            var up = Pump(client, server, toServer: true, pair.Token);
            var down = Pump(server, client, toServer: false, pair.Token);
            await Task.WhenAny(up, down);
            await pair.CancelAsync();
            client.Close();
            server.Close();
            await Task.WhenAll(up, down);
        }
    }

    private async Task Pump(Socket from, Socket to, bool toServer, CancellationToken token)
    {
        var header = new byte[4];
        try
        {
            using var input = new NetworkStream(from, ownsSocket: false);
            using var output = new NetworkStream(to, ownsSocket: false);
            while (true)
            {
                await input.ReadExactlyAsync(header, token);
                var payload = new byte[BinaryPrimitives.ReadInt32BigEndian(header)];
                await input.ReadExactlyAsync(payload, token);
                if (payload.Length >= 2 && BinaryPrimitives.ReadUInt16BigEndian(payload) == SpinKind)
                {
                    var lost = toServer ? cut == SpinCut.RequestLost : cut != SpinCut.RequestLost;
                    if (lost && Interlocked.CompareExchange(ref struck, 1, 0) == 0)
                    {
                        if (cut == SpinCut.AnswerHeld)
                            continue;
                        return;
                    }
                    Interlocked.Increment(ref toServer ? ref spinsToServer : ref spinsToClient);
                }
                await output.WriteAsync(header, token);
                await output.WriteAsync(payload, token);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or EndOfStreamException or ObjectDisposedException)
        {
            // Either side went away; the relay closes the pair.
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
