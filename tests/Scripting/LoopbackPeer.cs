using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Scripting.Tests;

/// <summary>
/// The far end of a script's connection: a loopback listener that runs <c>serve</c> on each connection it
/// accepts, on its own task, while the script blocks in its socket calls on the test thread.
/// </summary>
public sealed class LoopbackPeer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    public LoopbackPeer(Func<Socket, Task> serve)
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var peer = await listener.AcceptSocketAsync(stop.Token);
                _ = Task.Run(async () =>
                {
                    using (peer)
                    {
                        try
                        {
                            await serve(peer);
                        }
                        catch (SocketException)
                        {
                            // The script closing its end first is part of what the cases try.
                        }
                    }
                });
            }
        });
    }

    public int Port { get; }

    /// <summary>Sends each chunk as bytes, one after another with <paramref name="gap"/> between.</summary>
    public static async Task Send(Socket peer, TimeSpan gap, params string[] chunks)
    {
        foreach (var chunk in chunks)
        {
            await peer.SendAsync(System.Text.Encoding.Latin1.GetBytes(chunk));
            if (gap > TimeSpan.Zero)
                await Task.Delay(gap);
        }
    }

    /// <summary>Sends <paramref name="text"/>, then keeps the connection open until the script closes it.</summary>
    public static Func<Socket, Task> Hold(string text) => async peer =>
    {
        await Send(peer, TimeSpan.Zero, text);
        await Echo(peer, back: false);
    };

    /// <summary>Sends <paramref name="text"/> and closes.</summary>
    public static Func<Socket, Task> SendAndClose(string text) => peer => Send(peer, TimeSpan.Zero, text);

    /// <summary>Sends back what arrives (or with <paramref name="back"/> false only reads it) until the script closes.</summary>
    public static async Task Echo(Socket peer, bool back = true)
    {
        var buffer = new byte[65536];
        int n;
        while ((n = await peer.ReceiveAsync(buffer)) > 0)
        {
            if (back)
                await peer.SendAsync(buffer.AsMemory(0, n));
        }
    }

    public void Dispose()
    {
        // The accept loop ends with the cancellation; nothing waits for it.
        stop.Cancel();
        listener.Stop();
    }
}
