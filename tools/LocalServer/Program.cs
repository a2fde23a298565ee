using System.CommandLine;
using QuartzHaven.LocalServer;

var content = new Option<DirectoryInfo>("--content") { Required = true, Description = "the content-server tree to serve" };
var port = new Option<int>("--port") { DefaultValueFactory = _ => 8080, Description = "HTTP port on 127.0.0.1" };
var gamePort = new Option<int?>("--game-port") { Description = "game-server TCP port on 127.0.0.1" };
var root = new RootCommand("The local servers of the game: content and game port, on 127.0.0.1 only.") { content, port, gamePort };
root.SetAction(async (parsed, cancel) =>
{
    await using var game = parsed.GetValue(gamePort) is { } n ? new GamePort(n) : null;
    if (game != null)
    {
        game.Start();
        Console.WriteLine($"game port listening on 127.0.0.1:{game.Port}");
    }
    try
    {
        await Task.Delay(Timeout.Infinite, cancel);
    }
    catch (OperationCanceledException)
    {
    }
    return 0;
});
return await root.Parse(args).InvokeAsync();
