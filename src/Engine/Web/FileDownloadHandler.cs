/*
 * Streams a response body to disk instead of memory: the constructor opens the file, chunks are
 * written in arrival order, and completion or disposal closes it. A failed open is kept in error,
 * and the first chunk then stops the transfer.
 */
namespace QuartzHaven.Engine;

/// <summary>Writes the body to a file, replacing what was there; the folder is created when missing.</summary>
public sealed class FileDownloadHandler : DownloadHandler
{
    private FileStream? file;

    public FileDownloadHandler(string path)
    {
        this.path = path;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // Create empties an existing file right here, before a single byte has arrived.
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the download to {path}: {e.Message}";
        }
    }

    public string path { get; }

    protected override bool ReceiveData(byte[] data, int dataLength)
    {
        if (file == null)
            return false;
        try
        {
            file.Write(data, 0, dataLength);
            return true;
        }
        catch (IOException e)
        {
            error = $"cannot write the download to {path}: {e.Message}";
            return false;
        }
    }

    protected override void CompleteContent() => Close();

    protected override void Dispose(bool disposing) => Close();

    private void Close()
    {
        // Completion and disposal both come here; the null makes the second call do nothing.
        file?.Dispose();
        file = null;
    }
}
