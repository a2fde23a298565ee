using System.Diagnostics;
using System.Text.Json;
using QuartzHaven.Bench.Update;

namespace QuartzHaven.Bench.Game;

/// <summary>
/// The starter game packed by the real packer into an application package and a published tree (once per
/// run of the benchmarks), and the local server on loopback serving that tree and the game port. The player's
/// account starts rich enough for any number of spins at the lowest bet.
/// </summary>
public sealed class GameServer : IDisposable
{
    public const string Player = "dev-benchmark-player";

    private static readonly Lazy<Packed> packed = new(Pack);
    private readonly Process process;
    private readonly string accounts;

    private sealed record Packed(string Root, string Package, string Served);

    public GameServer()
    {
        var game = packed.Value;
        accounts = Directory.CreateTempSubdirectory("qh-bench-accounts-").FullName;
        File.WriteAllText(Path.Combine(accounts, "accounts.json"),
            JsonSerializer.Serialize(new Dictionary<string, object> { [Player] = new { Balance = 1_000_000_000_000L } }));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "qh-server.dll"), "--content", game.Served, "--port", "0", "--game-port", "0", "--game-data", accounts })
            info.ArgumentList.Add(a);
        process = Process.Start(info) ?? throw new InvalidOperationException("qh-server did not start");
        process.StandardOutput.ReadToEndAsync();
        Package = game.Package;
        GameAddress = Read("game port listening on ");
        var content = Read("content of ");
        ContentAddress = content[(content.LastIndexOf(" at ", StringComparison.Ordinal) + 4)..];
        if (!ContentAddress.EndsWith('/'))
            ContentAddress += "/";
        // Whatever else the server says is read on, so a full pipe never stalls it.
        _ = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The application package folder (its assetbundles/ holds the first content set).</summary>
    public string Package { get; }

    /// <summary>The content server's base address, ending in "/".</summary>
    public string ContentAddress { get; }

    /// <summary>The game port as "host:port".</summary>
    public string GameAddress { get; }

    private string Read(string prefix)
    {
        var seen = new List<string>();
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = process.StandardError.ReadLine() ?? throw new InvalidOperationException("qh-server ended:\n" + string.Join('\n', seen));
            seen.Add(line);
            if (line.StartsWith(prefix, StringComparison.Ordinal))
                return line[prefix.Length..].Trim();
        }
        throw new TimeoutException("qh-server never said \"" + prefix + "\":\n" + string.Join('\n', seen));
    }

    private static Packed Pack()
    {
        var root = Directory.CreateTempSubdirectory("qh-bench-game-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(root, true);
        var package = Path.Combine(root, "package");
        var served = Path.Combine(root, "served");
        ProgramRun.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "qh-pack.dll"), Path.Combine(AppContext.BaseDirectory, "game"),
            "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", package,
            "--publish", Path.Combine(served, "kestrel", "VelvetDrift", "Android5")]);
        return new Packed(root, package, served);
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        process.Dispose();
        Directory.Delete(accounts, true);
    }
}
