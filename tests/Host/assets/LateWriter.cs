namespace QuartzHaven.Host.Tests;

/// <summary>
/// A named pipe in place of a file, with a writer that comes only after a while: a read that waits for a writer
/// then ends late instead of hanging the test, and <see cref="Waited"/> tells that it did.
/// </summary>
internal sealed class LateWriter : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private volatile bool came;

    public LateWriter(string path)
    {
        File.Delete(path);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
            mkfifo.WaitForExit();
        _ = Task.Delay(TimeSpan.FromSeconds(5), cancel.Token).ContinueWith(t =>
        {
            if (t.IsCanceled)
                return;
            came = true;
            File.WriteAllBytes(path, []);
        }, TaskScheduler.Default);
    }

    /// <summary>Calls the writer off and tells whether anything had to wait for it.</summary>
    public bool Waited()
    {
        cancel.Cancel();
        return came;
    }

    public void Dispose() => cancel.Dispose();
}
