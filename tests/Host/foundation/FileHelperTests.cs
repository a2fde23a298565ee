/*
 * Checks the file helpers of GameUtility: bundle names, writing, renaming and copying files,
 * deleting and copying folders, accepting downloads, and CRC checks. The helpers report failure by
 * returning false or null, and some also log an error. Such an error reaches a registered handler
 * only when a frame runs, so tests step the host before reading it. All files lie in the temporary
 * data folder of the test's own HostEngine.
 */
using AssetBundles;

namespace QuartzHaven.Host.Tests;

public sealed class FileHelperTests
{
    /// <summary>
    /// The first row gains the marker, the second already has it and stays as it is, and the third
    /// is no .assetbundle file and is left alone.
    /// </summary>
    [Theory]
    [InlineData("ui_main.assetbundle", "ui_main_e__.assetbundle")]
    [InlineData("ui_main_e__.assetbundle", "ui_main_e__.assetbundle")]
    [InlineData("plain.txt", "plain.txt")]
    public void Encrypted_names_put_the_marker_before_the_extension_once(string name, string expected)
    {
        Assert.Equal(expected, GameUtility.GetEncryptedAssetBundleName(name));
        // The way back takes the marker out, so the second row does not return to its input but to
        // "ui_main.assetbundle".
        Assert.Equal(name.Replace("_e__", ""), GameUtility.GetDecryptedAssetBundleName(expected));
    }

    [Fact]
    public void Writes_and_renames_replace_the_destination_atomically_and_source_equal_to_destination_loses_nothing()
    {
        using var host = new HostEngine();
        var dir = Path.Combine(host.DataDir, "files");
        var target = Path.Combine(dir, "a", "b.bin");
        // Neither "files" nor "a" exists yet, so the write has to create the missing parent
        // folders.
        Assert.True(GameUtility.SafeWriteAllBytes(target, [1, 2, 3]));
        Assert.True(GameUtility.SafeWriteAllBytes(target, [4]));
        Assert.Equal([4], File.ReadAllBytes(target));
        // A helper that cleared the destination before moving or copying would delete the only
        // copy here, so equal paths must succeed and leave the content alone.
        Assert.True(GameUtility.SafeRenameFile(target, target));
        Assert.Equal([4], File.ReadAllBytes(target));
        Assert.True(GameUtility.SafeCopyFile(target, target));
        Assert.Equal([4], File.ReadAllBytes(target));

        var other = Path.Combine(dir, "c.bin");
        File.WriteAllBytes(other, [9, 9]);
        Assert.True(GameUtility.SafeRenameFile(other, target));
        Assert.Equal([9, 9], File.ReadAllBytes(target));
        Assert.False(File.Exists(other));
        // New content is first written under a name with ".tmp-" in it, and none of these files
        // may remain after a success.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*", SearchOption.AllDirectories));
        // Deleting a file that is not there counts as success, while reading one gives null.
        Assert.True(GameUtility.SafeDeleteFile(Path.Combine(dir, "missing")));
        Assert.Null(GameUtility.SafeReadAllBytes(Path.Combine(dir, "missing")));
    }

    [Fact]
    public void A_failed_write_logs_the_path_and_leaves_the_old_file()
    {
        using var host = new HostEngine();
        // A plain file stands where the parent folder should be, so the write fails whatever
        // rights the test runs with, which a read-only folder would not ensure.
        var blocker = Path.Combine(host.DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        Assert.False(GameUtility.SafeWriteAllText(Path.Combine(blocker, "x.txt"), "text"));
        host.Frames();
        Assert.StartsWith("SafeWriteAllText failed! path = " + Path.Combine(blocker, "x.txt"), seen.Single());
        Assert.Equal("a file where a folder should be", File.ReadAllText(blocker));
    }

    [Fact]
    public void A_copy_that_cannot_be_put_in_place_leaves_no_part_written_file_beside_it()
    {
        using var host = new HostEngine();
        var dir = Path.Combine(host.DataDir, "copies");
        var source = Path.Combine(dir, "a.bin");
        // A folder already has the destination's name, so the bytes can be copied to a temporary
        // file but not put in place. The helper must then remove that temporary file and leave the
        // folder.
        var folderInTheWay = Path.Combine(dir, "b.bin");
        Directory.CreateDirectory(folderInTheWay);
        File.WriteAllBytes(source, [1, 2, 3]);
        Assert.False(GameUtility.SafeCopyFile(source, folderInTheWay));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp-*"));
        Assert.True(Directory.Exists(folderInTheWay));
    }

    [Fact]
    public void Recursive_delete_removes_a_link_but_not_what_it_points_to()
    {
        using var host = new HostEngine();
        var outside = Path.Combine(host.DataDir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        var doomed = Path.Combine(host.DataDir, "doomed");
        Directory.CreateDirectory(doomed);
        // Following this link during the delete would remove keep.txt, which lies outside the
        // doomed folder.
        Directory.CreateSymbolicLink(Path.Combine(doomed, "link"), outside);
        Assert.True(GameUtility.SafeDeleteDir(doomed));
        Assert.False(Directory.Exists(doomed));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
    }

    [Fact]
    public void Copying_a_folder_moves_matching_files_and_the_white_list_keeps_its_folders()
    {
        using var host = new HostEngine();
        var src = Path.Combine(host.DataDir, "src");
        Directory.CreateDirectory(Path.Combine(src, "sub"));
        File.WriteAllText(Path.Combine(src, "a.assetbundle"), "a");
        File.WriteAllText(Path.Combine(src, "sub", "b.assetbundle"), "b");
        File.WriteAllText(Path.Combine(src, "c.txt"), "c");
        var dst = Path.Combine(host.DataDir, "dst");
        // Files with a listed ending leave the source, and their subfolder path is kept in the
        // destination. c.txt does not match and stays behind.
        Assert.True(GameUtility.SafeCopyDir(src, dst, [".assetbundle"]));
        Assert.True(File.Exists(Path.Combine(dst, "sub", "b.assetbundle")));
        Assert.False(File.Exists(Path.Combine(src, "a.assetbundle")));
        Assert.True(File.Exists(Path.Combine(src, "c.txt")));

        var root = Path.Combine(host.DataDir, "root");
        Directory.CreateDirectory(Path.Combine(root, "dynamic"));
        Directory.CreateDirectory(Path.Combine(root, "package"));
        File.WriteAllText(Path.Combine(root, "dynamic", "d.bin"), "d");
        File.WriteAllText(Path.Combine(root, "top.bin"), "t");
        // The name protects the folder and its content directly under the root; the other folder
        // and the loose file there are deleted.
        GameUtility.AddToWhiteNameList("dynamic");
        Assert.True(GameUtility.SafeDeleteDirButWhiteNameList(root));
        Assert.True(File.Exists(Path.Combine(root, "dynamic", "d.bin")));
        Assert.False(Directory.Exists(Path.Combine(root, "package")));
        Assert.False(File.Exists(Path.Combine(root, "top.bin")));
    }

    /// <summary>
    /// The name is joined to the "dynamic" folder and judged by where it ends up. "sub/../../x"
    /// begins inside but resolves to a place above it, a rooted path would replace the folder
    /// altogether, and an empty name means the folder itself.
    /// </summary>
    [Theory]
    [InlineData("x.assetbundle", true)]
    [InlineData("sub/x.assetbundle", true)]
    [InlineData("../x.assetbundle", false)]
    [InlineData("sub/../../x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void Names_from_outside_stay_in_their_folder(string name, bool allowed)
    {
        using var host = new HostEngine();
        var cache = Path.Combine(host.DataDir, "download.tmp");
        File.WriteAllText(cache, "payload");
        // The move also wants the installed signed list to vouch for the file, whatever its name.
        var signed = QuartzHaven.Engine.AppPaths.ToFilePath(AssetBundleUtility.GetStreamingAssetsFilePath(ContentSignature.FileName));
        Directory.CreateDirectory(Path.GetDirectoryName(signed)!);
        // The list names both accepted paths with the same bytes as the cache file, and it is
        // signed with the test key, which HostEngine's build trusts by default.
        File.WriteAllBytes(signed, TestSigningKey.Sign("1.0.0", [], [(1, "x.assetbundle", "payload"u8.ToArray()), (1, "sub/x.assetbundle", "payload"u8.ToArray())]));
        Assert.Equal(allowed, GameUtility.SaveDownloadedFile(name, cache));
        // An accepted file is moved, so the cache copy is gone; a refused one stays where it was.
        Assert.Equal(!allowed, File.Exists(cache));
        if (allowed)
            Assert.True(File.Exists(Path.Combine(AssetBundleUtility.GetPersistentDataPath("dynamic"), name)));
    }

    [Fact]
    public void Crc_checks_match_zlib_and_an_unreadable_file_completes_the_async_check_with_false()
    {
        using var host = new HostEngine();
        var file = Path.Combine(host.DataDir, "crc.bin");
        File.WriteAllText(file, "123456789");
        Assert.Equal(0xCBF43926u, GameUtility.GetCrc(file));
        Assert.True(GameUtility.CheckCrc(file, 0xCBF43926u, true));
        Assert.True(GameUtility.CheckCrc(Path.Combine(host.DataDir, "none"), 0, true));
        var seen = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(seen.Add);
        Assert.False(GameUtility.CheckCrc(file, 1, true));
        host.Frames();
        Assert.Equal($"CheckCrc {file} 3421780262 1 -873187034 1", seen.Single());

        using var done = new ManualResetEventSlim();
        // Starts as true so that false can only come from the callback. The callback stores the
        // result before it sets the event, so the value is there once Wait returns.
        var result = true;
        GameUtility.CheckCrcAsync(Path.Combine(host.DataDir, "missing"), 5, ok =>
        {
            result = ok;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(result);

        // A path the file system refuses outright (not an I/O failure) must still complete the check.
        done.Reset();
        result = true;
        GameUtility.CheckCrcAsync("", 5, ok =>
        {
            result = ok;
            done.Set();
        });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(result);
    }
}
