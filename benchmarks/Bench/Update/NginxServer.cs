/*
 * Runs nginx as a child process for as long as the object lives. The constructor picks a port,
 * writes a config into a private temporary directory, starts the process and returns only once a
 * connection succeeds, so callers can use Address straight away. Dispose ends the process and
 * removes that directory, but leaves the served root alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace QuartzHaven.Bench.Update;

/// <summary>
/// A plain static file server in front of a published content tree, on a free loopback port: the reference
/// for what serving the files costs, so that the update is measured against the network path alone.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process process;
    private readonly string prefix;

    public NginxServer(string root)
    {
        prefix = Directory.CreateTempSubdirectory("qh-bench-nginx-").FullName;
        // Must come before the config text is built, because the listen line takes its value from
        // Port.
        Port = FreePort();
        Directory.CreateDirectory(Path.Combine(prefix, "logs"));
        var config = Path.Combine(prefix, "nginx.conf");
        // With two dollar signs only doubled braces are filled in, so nginx's own single braces
        // stay literal. Turning off the daemon and the master process keeps the server in the
        // process started here, which is the one HasExited and Kill act on.
        File.WriteAllText(config, string.Create(CultureInfo.InvariantCulture, $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{prefix}}/nginx.pid;
            error_log stderr error;
            events { worker_connections 256; }
            http {
              access_log off;
              sendfile on;
              client_body_temp_path {{prefix}}/body;
              proxy_temp_path {{prefix}}/proxy;
              fastcgi_temp_path {{prefix}}/fastcgi;
              uwsgi_temp_path {{prefix}}/uwsgi;
              scgi_temp_path {{prefix}}/scgi;
              types { application/octet-stream bytes list assetbundle; }
              default_type application/octet-stream;
              server {
                listen 127.0.0.1:{{Port}};
                root {{root}};
              }
            }
            """));
        var info = new ProcessStartInfo("nginx", ["-p", prefix, "-c", config]) { RedirectStandardError = true };
        process = Process.Start(info) ?? throw new InvalidOperationException("nginx did not start");
        // Reading the redirected stream keeps its pipe from filling and blocking nginx. Data is
        // null at the end of the stream, and the pattern drops that along with blank lines.
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } line)
                Console.WriteLine("nginx: " + line);
        };
        process.BeginErrorReadLine();
        WaitUntilListening();
    }

    public int Port { get; }

    public string Address(string path) => $"http://127.0.0.1:{Port}/{path}";

    private void WaitUntilListening()
    {
        for (var attempt = 0; attempt < 200; attempt++)
        {
            if (process.HasExited)
                throw new InvalidOperationException($"nginx exited with {process.ExitCode}");
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                // Waiting on the process instead of sleeping notices an early exit at once. With
                // refused connections, 200 attempts of 25 ms give up after about five seconds.
                process.WaitForExit(25);
            }
        }
        throw new InvalidOperationException("nginx is not listening");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener is closed on return so that nginx can bind
        // the same number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit(5000);
        }
        process.Dispose();
        Directory.Delete(prefix, true);
    }
}
