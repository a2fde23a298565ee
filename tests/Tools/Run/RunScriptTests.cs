using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Reflection;

namespace QuartzHaven.Tools.Tests.Run;

/// <summary>The checkout's ./run, run as a developer runs it.</summary>
public sealed class RunScriptTests
{
    private static readonly string Root = typeof(RunScriptTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "RootDir").Value!;

    // ./run's fixed content port; the test holds it as a first ./run's server would.
    private const int ContentPort = 8080;

    private static Dictionary<string, DateTime> Snapshot(string dir) => !Directory.Exists(dir)
        ? []
        : Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.GetLastWriteTimeUtc);

    /// <summary>Runs ./run with everything it might change watched; returns its one line, having checked it changed nothing.</summary>
    private static async Task<string> RunRefused()
    {
        var outputs = new[] { Path.Combine(Root, ".build", "run"), Path.Combine(Root, "out") };
        var before = outputs.Select(Snapshot).ToList();
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(Root, "run"), "--headless", "--frames", "1" })
            info.ArgumentList.Add(a);
        using var run = Process.Start(info)!;
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = run.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try
        {
            await run.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!run.HasExited)
                run.Kill(true);
        }

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", await stdout);
        var line = Assert.Single((await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches(@"^run: ports? 8080 \(.+\) (is|and 9090 \(.+\) are) in use; ./run needs 8080 and 9090 free", line);
        for (var i = 0; i < outputs.Length; i++)
            Assert.Equal(before[i], Snapshot(outputs[i]));
        return line;
    }

    [Fact]
    public async Task A_second_run_stops_in_one_line_before_it_builds_or_packs_anything()
    {
        TcpListener? holder = new(IPAddress.Loopback, ContentPort);
        try
        {
            holder.Start();
        }
        catch (SocketException)
        {
            // Another program holds the port already, which leaves it just as busy.
            holder.Dispose();
            holder = null;
        }
        try
        {
            var line = await RunRefused();
            if (holder != null)
                Assert.Contains($"pid {Environment.ProcessId})", line, StringComparison.Ordinal);
        }
        finally
        {
            holder?.Dispose();
        }
    }

    [Fact]
    public async Task A_server_whose_run_is_gone_is_named_with_the_command_that_stops_it()
    {
        // A local server of the checkout that no ./run holds, as a ./run killed with its window open leaves it.
        var content = Directory.CreateTempSubdirectory("qh-run-").FullName;
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "qh-server")) { WorkingDirectory = Root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--content", content, "--port", ContentPort.ToString(System.Globalization.CultureInfo.InvariantCulture), "--game-port", "9090" })
            info.ArgumentList.Add(a);
        using var server = Process.Start(info)!;
        try
        {
            server.BeginOutputReadLine();
            var ready = new TaskCompletionSource<bool>();
            server.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null || e.Data.StartsWith("content of ", StringComparison.Ordinal))
                    ready.TrySetResult(e.Data != null);
            };
            server.BeginErrorReadLine();
            // A port another program holds leaves nothing of ours to find; the test above covers that case.
            if (!await ready.Task.WaitAsync(TimeSpan.FromSeconds(30)))
                return;
            var line = await RunRefused();
            Assert.EndsWith($"(no ./run of this checkout holds them any more; stop what is left with: kill {server.Id})", line);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill(true);
            server.WaitForExit();
            Directory.Delete(content, true);
        }
    }
}
