/*
 * Runs the local servers from one command line: the content web server on each run, and the TCP
 * game port only when --game-port is given. The action checks its arguments, starts the game port,
 * then the web host, and waits until a stop is asked for. It returns 2 for bad arguments, 1 for a
 * port already taken and 0 after an ordinary stop. Both servers are held by await using, so an
 * early return also shuts down what has been started.
 */
using System.CommandLine;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using QuartzHaven.LocalServer;
using QuartzHaven.LocalServer.Game;

var content = new Option<DirectoryInfo>("--content") { Required = true, Description = "the content-server tree to serve", HelpName = "DIR" };
var port = new Option<int>("--port") { DefaultValueFactory = _ => 8080, Description = "HTTP port on 127.0.0.1; 0 takes a free one", HelpName = "N" };
var gamePort = new Option<int?>("--game-port") { Description = "game-server TCP port on 127.0.0.1", HelpName = "N" };
var gameData = new Option<DirectoryInfo?>("--game-data") { Description = "where the game port keeps the players' balances (default: game-data beside the content folder)", HelpName = "DIR" };
var root = new RootCommand("The local servers of the game: content, log collector and game port, on 127.0.0.1 only.") { content, port, gamePort, gameData };
root.SetAction(async (parsed, cancel) =>
{
    var dir = parsed.GetValue(content)!;
    if (!dir.Exists)
    {
        Console.Error.WriteLine($"qh-server: the content folder {dir.FullName} does not exist");
        return 2;
    }
    // A missing --game-port is checked as 0, which passes. Below, null means no game port at all,
    // while an explicit 0 asks for any free one.
    var ports = new[] { parsed.GetValue(port), parsed.GetValue(gamePort) ?? 0 };
    if (ports.Any(p => p is < 0 or > 65535))
    {
        Console.Error.WriteLine("qh-server: a port is a number from 0 to 65535");
        return 2;
    }

    await using var game = parsed.GetValue(gamePort) is { } n ? new GamePort(n) : null;
    if (game != null)
    {
        // The end separator is trimmed because the parent of "/srv/content/" would come out as
        // "/srv/content", putting the balances inside the served tree; trimmed, it is "/srv".
        var stateFolder = parsed.GetValue(gameData)?.FullName ?? Path.Combine(Path.GetDirectoryName(dir.FullName.TrimEnd(Path.DirectorySeparatorChar))!, "game-data");
        // Handlers are registered before Start, since the port ignores kinds that have none.
        new SlotGame(new Ledger(Path.Combine(stateFolder, "accounts.json"))).Register(game);
        try
        {
            game.Start();
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return PortInUse(game.Port, "--game-port");
        }
        Console.Error.WriteLine($"game port listening on 127.0.0.1:{game.Port}");
    }
    await using var web = ContentServer.Create(new ContentServerOptions { ContentRoot = dir.FullName, Port = parsed.GetValue(port) });
    try
    {
        await web.StartAsync(cancel);
    }
    catch (IOException e) when (e.InnerException is AddressInUseException)
    {
        return PortInUse(parsed.GetValue(port), "--port");
    }
    Console.Error.WriteLine($"content of {dir.FullName} at {ContentServer.Address(web)}");

    // Either an interrupt seen by the command line or a termination seen by the web host ends the run.
    using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancel, web.Lifetime.ApplicationStopping);
    try
    {
        // This wait ends only by cancellation, so the exception caught below is the normal way
        // out.
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
    // The run's own token may already be cancelled here and would cut the orderly stop short.
    await web.StopAsync(CancellationToken.None);
    return 0;
});
return await root.Parse(args).InvokeAsync();

// Another server holds the port: one line that names it is all a developer needs, not the socket's stack.
static int PortInUse(int port, string option)
{
    Console.Error.WriteLine($"qh-server: port {port} on 127.0.0.1 is in use by another program; stop it or give {option} another port");
    return 1;
}
