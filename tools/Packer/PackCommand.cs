using System.Reflection;
using QuartzHaven.Engine;

namespace QuartzHaven.Packer;

/// <summary>One run of the packer: build in memory, then write the outputs asked for. Returns the exit code.</summary>
public static class PackCommand
{
    public static int Run(PackOptions options, TextWriter stdout, TextWriter stderr)
    {
        LoadContentAssemblies();
        var scratch = Path.Combine(Path.GetTempPath(), "qh-pack-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        // Templates are checked by building them, which needs an engine of its own (never activated, no hooks run).
        using var runtime = new Runtime(new RuntimeOptions { DataDir = scratch, LogSink = new WriterLogSink(stderr) });
        try
        {
            var set = new ContentBuilder(stdout).Build(options);
            var output = new ContentOutput(stdout);
            if (options.PackageDir != null || options.PublishDir != null)
            {
                // The key is read before anything is written, so a publish without one leaves the tree as it was.
                using var key = SigningKey.Load(Environment.GetEnvironmentVariable(SigningKey.EnvironmentVariable), AppContext.BaseDirectory);
                set = set with { SignedList = ContentOutput.Sign(set, key) };
            }
            if (options.PublishDir != null)
                PublishedVersions.CheckNewer(set, options.PublishDir);
            if (options.PackageDir != null)
                output.WritePackage(set, options.PackageDir);
            if (options.PublishDir != null)
                output.Publish(set, options.PublishDir);
            if (options.PackageDir == null && options.PublishDir == null)
                stdout.WriteLine("checked; nothing written (give --package or --publish)");
            return 0;
        }
        catch (PackException e)
        {
            // Several faults (scripts that do not compile, say) come one to a line, each marked as the packer's.
            foreach (var line in e.Message.Split('\n'))
                stderr.WriteLine("qh-pack: " + line);
            return 1;
        }
        catch (IOException e)
        {
            stderr.WriteLine("qh-pack: " + e.Message);
            return 1;
        }
        catch (UnauthorizedAccessException e)
        {
            stderr.WriteLine("qh-pack: " + e.Message);
            return 1;
        }
        finally
        {
            runtime.Dispose();
            try
            {
                Directory.Delete(scratch, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Component types named by templates live in the program's own assemblies; make sure they are loaded.</summary>
    private static void LoadContentAssemblies()
    {
        foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "QuartzHaven.*.dll"))
        {
            try
            {
                var name = AssemblyName.GetAssemblyName(file);
                if (!AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == name.Name))
                    Assembly.Load(name);
            }
            catch (BadImageFormatException)
            {
            }
            catch (FileLoadException)
            {
            }
            catch (FileNotFoundException)
            {
                // A stray assembly beside the program that its dependency list does not name holds no content types.
            }
        }
    }

    private sealed class WriterLogSink(TextWriter writer) : ILogSink
    {
        public void Write(LogKind kind, string message)
        {
            if (kind is not (LogKind.Info or LogKind.Warning))
                writer.WriteLine(message);
        }
    }
}
