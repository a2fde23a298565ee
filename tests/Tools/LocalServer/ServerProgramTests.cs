/*
 * Tests the server's command line, output, exit codes and shutdown from outside. Start launches
 * the built program with redirected output, and PortFrom reads standard error until the program
 * announces a port. Every test passes port 0 or a port it holds itself, so no fixed port number is
 * needed. Tests that create a content folder kill a surviving process before deleting that folder.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace QuartzHaven.Tools.Tests.LocalServer;

/// <summary>Runs the real qh-server program as a separate process.</summary>
public sealed partial class ServerProgramTests
{
    private static Process Start(params string[] args)
    {
        // The dotnet command line sets DOTNET_HOST_PATH for processes it launches, which keeps the
        // child on the same host. Otherwise dotnet is looked up on the path.
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "qh-server.dll"));
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [GeneratedRegex(@"127\.0\.0\.1:(\d+)")]
    private static partial Regex PortPattern();

    private static async Task<int> PortFrom(StreamReader stderr, string startsWith)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (await stderr.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(startsWith, StringComparison.Ordinal))
                return int.Parse(PortPattern().Match(line).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new IOException("qh-server ended before saying " + startsWith);
    }

    [Fact]
    public async Task Both_ports_start_on_loopback_and_a_termination_signal_ends_the_program_cleanly()
    {
        var content = Directory.CreateTempSubdirectory("qh-server-run-").FullName;
        File.WriteAllText(Path.Combine(content, "app_version.txt"), "6.0.181");
        using var server = Start("--content", content, "--port", "0", "--game-port", "0");
        try
        {
            // The two calls must follow the order in which the program prints these lines: waiting
            // for the content line first would discard the game port line.
            var game = await PortFrom(server.StandardError, "game port listening");
            var web = await PortFrom(server.StandardError, "content of");

            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };
            await socket.ConnectAsync("127.0.0.1", game);
            // The length is 3 (two bytes of kind and one of body), the kind is 1 and the body is
            // 42. The same seven bytes must come back.
            byte[] frame = [0, 0, 0, 3, 0, 1, 42];
            socket.Send(frame);
            var echoed = new byte[7];
            for (var got = 0; got < 7;)
                got += socket.Receive(echoed, got, 7 - got, SocketFlags.None);
            Assert.Equal(frame, echoed);

            using var http = new HttpClient();
            Assert.Equal("6.0.181", await http.GetStringAsync($"http://127.0.0.1:{web}/app_version.txt?v=1"));

            // Process.Kill would end the program abruptly, so the kill command sends SIGTERM
            // instead and gives it the chance to shut down and return 0.
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                await kill.WaitForExitAsync();
            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await server.WaitForExitAsync(exit.Token);
            Assert.Equal(0, server.ExitCode);
            // No log record was posted, and status messages belong on standard error, so standard
            // output must be empty.
            Assert.Equal("", await server.StandardOutput.ReadToEndAsync());
        }
        finally
        {
            // If an assertion fails early the server is still running, and it must end before its
            // folder is deleted.
            if (!server.HasExited)
                server.Kill(true);
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public async Task A_missing_content_folder_is_named_in_one_line_and_the_program_exits()
    {
        var missing = Path.Combine(Path.GetTempPath(), "qh-no-such-content-" + Guid.NewGuid().ToString("N"));
        using var server = Start("--content", missing, "--port", "0");
        // Standard error is read to its end before the wait, so the child cannot block on a full
        // pipe.
        var err = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();
        // A bad content folder exits with 2, while a port in use exits with 1.
        Assert.Equal(2, server.ExitCode);
        Assert.Contains(missing, err, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--port")]
    [InlineData("--game-port")]
    public async Task A_port_in_use_is_one_line_without_a_stack(string option)
    {
        // The listener holds a port chosen by the system for the whole test, so the program is
        // sure to collide with it.
        using var holder = new TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        var taken = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var content = Directory.CreateTempSubdirectory("qh-server-busy-").FullName;
        // When the game port is the taken one, the content port is set to 0, so the clash can come
        // from just the option under test.
        string[] ports = option == "--port" ? ["--port", taken] : ["--port", "0", "--game-port", taken];
        using var server = Start(["--content", content, .. ports]);
        try
        {
            // Reading starts before the wait and is awaited after it, which keeps the pipe drained
            // while the program runs.
            var err = server.StandardError.ReadToEndAsync();
            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await server.WaitForExitAsync(exit.Token);
            Assert.Equal(1, server.ExitCode);
            // Equality with the full text, newline included, rules out a stack trace or a second
            // line.
            Assert.Equal($"qh-server: port {taken} on 127.0.0.1 is in use by another program; stop it or give {option} another port\n", await err);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill(true);
            Directory.Delete(content, true);
        }
    }
}
