/*
 * Gives callers file and folder operations whose Safe forms catch failures, log them and answer
 * false or null. Writes and copies go through a temporary file that a rename puts in place, so a
 * reader finds the old content or the new. Finished downloads are renamed into the dynamic or
 * update folder once PathGuard has joined name and folder; the public dynamic route asks
 * ContentTrust first. The names of sub-folders to keep sit in an engine slot, filled by one method
 * and read by the selective delete, so they must be added before that delete runs.
 */
using System.Text;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven;

public static partial class GameUtility
{
    private sealed class WhiteList
    {
        /// <summary>
        /// Compared as endings of a folder's path, so an entry need not be a full path; a duplicate
        /// changes nothing.
        /// </summary>
        public readonly List<string> Names = new();
    }

    private static readonly EngineSlot<WhiteList> whiteNameList = new(() => new WhiteList());

    public static bool SafeWriteAllBytes(string outFile, byte[] outBytes) =>
        SafeWrite(outFile, "SafeWriteAllBytes", temp => File.WriteAllBytes(temp, outBytes));

    public static bool SafeWriteAllLines(string outFile, string[] outLines) =>
        SafeWrite(outFile, "SafeWriteAllLines", temp => File.WriteAllLines(temp, outLines));

    /// <summary>
    /// The encoding writes no byte order mark, so the file begins with the text's own first byte.
    /// </summary>
    public static bool SafeWriteAllText(string outFile, string text) =>
        SafeWrite(outFile, "SafeWriteAllText", temp => File.WriteAllText(temp, text, new UTF8Encoding(false)));

    public static byte[]? SafeReadAllBytes(string inFile) => SafeRead(inFile, "SafeReadAllBytes", File.ReadAllBytes);

    public static string[]? SafeReadAllLines(string inFile) => SafeRead(inFile, "SafeReadAllLines", File.ReadAllLines);

    public static string? SafeReadAllText(string inFile) => SafeRead(inFile, "SafeReadAllText", File.ReadAllText);

    /// <summary>Moves a file over its destination in one step; a crash leaves the old destination or the new one.</summary>
    public static bool SafeRenameFile(string sourceFileName, string destFileName)
    {
        if (string.IsNullOrEmpty(sourceFileName) || !File.Exists(sourceFileName))
            return false;
        try
        {
            // A file moved onto itself already has the wanted result, so it counts as success and
            // its attributes stay as they are.
            if (SamePath(sourceFileName, destFileName))
                return true;
            CheckFileAndCreateDirWhenNeeded(destFileName);
            // Attributes travel with the file, so a read-only mark is cleared here rather than
            // carried to the destination.
            File.SetAttributes(sourceFileName, FileAttributes.Normal);
            File.Move(sourceFileName, destFileName, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeRenameFile failed! path = {0} with err: {1}", sourceFileName, e.Message);
            return false;
        }
    }

    /// <summary>Copies into a temporary file beside the destination, then moves it over in one step.</summary>
    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        if (string.IsNullOrEmpty(fromFile) || !File.Exists(fromFile))
            return false;
        // Declared outside the try so that the catch can remove the part-written copy; null means
        // the failure came before a name was chosen.
        string? temp = null;
        try
        {
            if (SamePath(fromFile, toFile))
                return true;
            CheckFileAndCreateDirWhenNeeded(toFile);
            temp = TempBeside(toFile);
            File.Copy(fromFile, temp, overwrite: true);
            File.Move(temp, toFile, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            // A copy cut short (a full disk) leaves its part-written file beside the destination; it goes too.
            if (temp != null)
                TryDelete(temp);
            Logger.LogError("SafeCopyFile failed! formFile = {0}, toFile = {1}, with err = {2}", fromFile, toFile, e.Message);
            return false;
        }
    }

    public static bool SafeDeleteFile(string filePath)
    {
        try
        {
            // An empty path or a missing file leaves nothing to delete and counts as success, so
            // repeating the call is harmless.
            if (!string.IsNullOrEmpty(filePath) && File.Exists(filePath))
            {
                // Windows refuses to delete a read-only file, so the mark is cleared first.
                File.SetAttributes(filePath, FileAttributes.Normal);
                File.Delete(filePath);
            }
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeDeleteFile failed! path = {0} with err: {1}", filePath, e.Message);
            return false;
        }
    }

    public static bool SafeDeleteDir(string folderPath)
    {
        try
        {
            if (!string.IsNullOrEmpty(folderPath) && Directory.Exists(folderPath))
                DeleteDirectory(folderPath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeDeleteDir failed! path = {0} with err: {1}", folderPath, e.Message);
            return false;
        }
    }

    public static bool SafeClearDir(string folderPath)
    {
        try
        {
            // An empty path is success with nothing created; any other path ends as an existing,
            // empty folder, even if it was missing before.
            if (string.IsNullOrEmpty(folderPath))
                return true;
            if (Directory.Exists(folderPath))
                DeleteDirectory(folderPath);
            Directory.CreateDirectory(folderPath);
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeClearDir failed! path = {0} with err = {1}", folderPath, e.Message);
            return false;
        }
    }

    /// <summary>Moves (not copies) the matching files of a folder into another, keeping sub-folders.</summary>
    public static bool SafeCopyDir(string sourceDirName, string destDirName, string[]? extensions)
    {
        if (string.IsNullOrEmpty(sourceDirName) || string.IsNullOrEmpty(destDirName) || !Directory.Exists(sourceDirName))
            return false;
        try
        {
            // The relative path keeps the layout: moving "a" to "b" takes "a/x/y.bin" to
            // "b/x/y.bin". The listing is null only for an empty path, which the check above has
            // excluded. One file's failed move does not stop the loop or change the result.
            foreach (var file in GetSpecifyFilesInFolder(sourceDirName, extensions, false)!)
                SafeRenameFile(file, Path.Combine(destDirName, Path.GetRelativePath(sourceDirName, file)));
            return true;
        }
        catch (Exception e)
        {
            Logger.LogError("SafeCopyDir failed! path = {0} with err: {1}", sourceDirName, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Deletes a folder and everything in it without catching. A link inside is removed as a link: what it
    /// points to is never touched.
    /// </summary>
    public static void DeleteDirectory(string dirPath)
    {
        var info = new DirectoryInfo(dirPath);
        // Tested before any listing, because listing a linked folder would show the target's files
        // and the loop below would delete them. The recursion repeats the test for each
        // sub-folder.
        if (info.LinkTarget != null)
        {
            info.Delete();
            return;
        }
        foreach (var file in info.GetFiles())
        {
            file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in info.GetDirectories())
            DeleteDirectory(sub.FullName);
        // This delete is not recursive and throws on a folder that still has content, so files and
        // sub-folders must be gone by now.
        info.Delete();
    }

    /// <summary>
    /// Names add up from call to call; an empty or null name empties the list instead.
    /// </summary>
    public static void AddToWhiteNameList(string name)
    {
        Log.Info("AddToWhiteNameList  xxxx " + name);
        if (string.IsNullOrEmpty(name))
            whiteNameList.Value.Names.Clear();
        else
            whiteNameList.Value.Names.Add(name);
    }

    /// <summary>
    /// Empties the folder but keeps the folder itself and the sub-folders whose paths end with a
    /// listed name. Names are tested one level down only: an unlisted sub-folder goes with
    /// everything inside it.
    /// </summary>
    public static bool SafeDeleteDirButWhiteNameList(string folderPath)
    {
        if (string.IsNullOrEmpty(folderPath))
            return true;
        try
        {
            // A missing folder fails at its listing like any other failure: the caller hears false and a log line.
            foreach (var file in Directory.GetFiles(folderPath))
                SafeDeleteFile(file);
            var keep = whiteNameList.Value.Names;
            foreach (var dir in Directory.GetDirectories(folderPath))
            {
                // An ordinal test of the path's ending: "Cache" keeps "/data/Cache" and
                // "/data/OldCache", but not "/data/cache".
                if (!keep.Any(k => dir.EndsWith(k, StringComparison.Ordinal)))
                    DeleteDirectory(dir);
            }
            return true;
        }
        catch (Exception e)
        {
            // After a failure the whole folder is removed, kept sub-folders included, and the
            // result is false even when this second attempt succeeds.
            try
            {
                if (Directory.Exists(folderPath))
                    DeleteDirectory(folderPath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Logger.LogError("InnerError : could not remove {0}: {1}", folderPath, again.Message);
            }
            Logger.LogError("SafeDeleteDir failed! path = {0} with err: {1}", folderPath, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Moves a finished download into the "dynamic" folder, where the loader takes it as installed content. A
    /// name that would leave the folder is refused, and so is a file that is not the bundle of that name which
    /// the installed version signed; what the folder held stays then.
    /// </summary>
    public static bool SaveDownloadedFile(string fileName, string cachePath)
    {
        // Normalised before the check, so the check and the move are given the same path.
        var path = cachePath.Replace('\\', '/');
        // Must precede the move, because the rename replaces the file of that name at once.
        if (!ContentTrust.CheckDynamic(fileName, path, "local file", out var refused))
        {
            Logger.LogError("SaveDownloadedFile: " + refused);
            return false;
        }
        return MoveIntoDynamic(fileName, path);
    }

    /// <summary>The move of <see cref="SaveDownloadedFile"/> for a file whose signature the caller has checked.</summary>
    internal static bool MoveIntoDynamic(string fileName, string cachePath) =>
        SaveInto(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.DynamicABFolderName), fileName, cachePath);

    public static bool SaveDownloadedFileToUpdate(string fileName, string cachePath) =>
        SaveInto(AssetBundleUtility.GetPersistentDataPath(AssetBundleConfig.UpdateABFolderName), fileName, cachePath);

    private static bool SaveInto(string folder, string fileName, string cachePath)
    {
        // A null target means the name was refused; the result is then false and the download
        // stays where it was.
        var target = PathGuard.Join(folder, fileName);
        return target != null && SafeRenameFile(cachePath.Replace('\\', '/'), target);
    }

    private static bool SafeWrite(string outFile, string operation, Action<string> write)
    {
        if (string.IsNullOrEmpty(outFile))
            return false;
        // Stays empty until a name is chosen, and TryDelete ignores an empty path, so an early
        // failure has nothing to clean up.
        var temp = "";
        try
        {
            CheckFileAndCreateDirWhenNeeded(outFile);
            // Windows will not replace a read-only file, so the old target's mark is cleared
            // before the move.
            if (File.Exists(outFile))
                File.SetAttributes(outFile, FileAttributes.Normal);
            // Being in the target's folder normally keeps it on the same volume, where the move is
            // a rename and not a copy.
            temp = TempBeside(outFile);
            write(temp);
            File.Move(temp, outFile, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            TryDelete(temp);
            Logger.LogError(operation + " failed! path = {0} with err = {1}", outFile, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Null stands for an empty path, a missing file or a failed read, and only the last is logged;
    /// an empty file gives an empty result, not null.
    /// </summary>
    private static T? SafeRead<T>(string inFile, string operation, Func<string, T> read) where T : class
    {
        if (string.IsNullOrEmpty(inFile) || !File.Exists(inFile))
            return null;
        try
        {
            // Inside the try, so a file whose attributes cannot be set also gives null.
            File.SetAttributes(inFile, FileAttributes.Normal);
            return read(inFile);
        }
        catch (Exception e)
        {
            Logger.LogError(operation + " failed! path = {0} with err = {1}", inFile, e.Message);
            return null;
        }
    }

    /// <summary>
    /// Turns "a.txt" into something like "a.txt.tmp-1f2e3d4c"; the random part keeps two writers of
    /// one target out of each other's temporary file.
    /// </summary>
    private static string TempBeside(string path) => path + ".tmp-" + Guid.NewGuid().ToString("N")[..8];

    /// <summary>
    /// Full paths make "x/../a.txt" equal to "a.txt"; letter case counts, and links are not
    /// resolved.
    /// </summary>
    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    /// <summary>
    /// Called from catch blocks, so a failed clean-up is logged here and does not replace the first
    /// error.
    /// </summary>
    private static void TryDelete(string path)
    {
        try
        {
            if (path.Length > 0 && File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.LogError("InnerError : could not remove {0}: {1}", path, e.Message);
        }
    }
}
