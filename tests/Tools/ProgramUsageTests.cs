/*
 * Starts each built tool from the test output folder with --help and checks that it exits with 0
 * and prints the expected usage fragments to standard output.
 */
using System.Diagnostics;

namespace QuartzHaven.Tools.Tests;

/// <summary>The tools' help names each option's value as the documented usage lines do.</summary>
public sealed class ProgramUsageTests
{
    [Theory]
    [InlineData("qh-pack.dll", new[] { "<SOURCE>", "--app-version <V>", "--res-version <V>", "--package <DIR>", "--publish <DIR>" })]
    [InlineData("qh-server.dll", new[] { "--content <DIR>", "--port <N>", "--game-port <N>", "--game-data <DIR>" })]
    public async Task Help_names_option_values_as_the_usage_lines_do_not_by_the_option_name(string program, string[] expected)
    {
        // A .dll needs a host to run it: the one this variable names when it is set, otherwise the
        // dotnet found on the PATH.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        info.ArgumentList.Add("--help");
        using var process = Process.Start(info)!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        // Read to the end before waiting for the exit, since a child blocked on a full pipe would
        // never exit.
        var help = await process.StandardOutput.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);

        Assert.Equal(0, process.ExitCode);
        foreach (var usage in expected)
            Assert.Contains(usage, help, StringComparison.Ordinal);
    }
}
