/*
 * Checks CryptUtility's MD5 and CRC functions against the md5sum tool and the well-known CRC-32
 * check value of "123456789", first in their blocking forms, then with callbacks, then called from
 * a Lua script. xUnit builds the class anew for each test, so each has its own HostEngine, whose
 * data folder holds the input files until Dispose. Mismatch messages are read with
 * HostErrors.Drain.
 */
using System.Diagnostics;
using System.Text;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

public sealed class CryptUtilityTests : IDisposable
{
    private readonly HostEngine host = new();

    public void Dispose() => host.Dispose();

    private string FileWith(string name, byte[] bytes)
    {
        var path = Path.Combine(host.DataDir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Needs an md5sum program on the path. The output is read to its end before WaitForExit,
    /// because a process blocked on a full pipe would never exit. The digest is the text before the
    /// first space.
    /// </summary>
    private static string Md5sum(string path)
    {
        using var process = Process.Start(new ProcessStartInfo("md5sum", [path]) { RedirectStandardOutput = true })!;
        var line = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return line.Split(' ')[0];
    }

    [Fact]
    public void Digests_match_md5sum_and_zlib_and_checks_compare_exactly()
    {
        var digits = FileWith("digits.txt", Encoding.ASCII.GetBytes("123456789"));
        var empty = FileWith("empty.bin", []);
        // The product passes the int range from i = 271182 on and wraps in the default unchecked
        // context, and the cast keeps the low eight bits, so the bytes are the same on every run.
        var noise = FileWith("noise.bin", Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7919 >> 3)).ToArray());

        foreach (var path in new[] { digits, empty, noise })
            Assert.Equal(Md5sum(path), CryptUtility.GetMD5(path));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", CryptUtility.GetMD5(empty));
        Assert.Equal(0xCBF43926u, CryptUtility.GetCrc(digits));

        var md5 = CryptUtility.GetMD5(digits);
        Assert.True(CryptUtility.CheckMD5(digits, md5, true));
        // The digest is compared case-sensitively, so the right digest in upper case is a
        // mismatch.
        Assert.False(CryptUtility.CheckMD5(digits, md5.ToUpperInvariant(), true));
        Assert.True(CryptUtility.CheckCrc(digits, 0xCBF43926u, true));
        Assert.False(CryptUtility.CheckCrc(digits, 0xCBF43927u, true));
        var errors = HostErrors.Drain();
        Assert.Contains("CheckMD5 " + digits + " " + md5 + " " + md5.ToUpperInvariant(), errors);
        // The message gives the computed and the expected value as unsigned numbers, then both
        // again as signed 32-bit ones: 3421780262 - 4294967296 = -873187034.
        Assert.Contains($"CheckCrc {digits} 3421780262 3421780263 -873187034 -873187033", errors);
    }

    [Fact]
    public void Empty_expectations_read_no_file_and_a_missing_file_fails_the_plain_forms_with_its_reason()
    {
        var missing = Path.Combine(host.DataDir, "missing.bin");
        // An expected CRC of 0 or an empty expected MD5 means there is nothing to check, so the
        // answer is true although the file does not exist.
        Assert.True(CryptUtility.CheckCrc(missing, 0, true));
        Assert.True(CryptUtility.CheckMD5(missing, "", true));
        // Throws accepts IOException itself and no subclass, so GetMD5 has to wrap the file
        // system's error; ThrowsAny also accepts a subclass such as FileNotFoundException.
        var error = Assert.Throws<IOException>(() => CryptUtility.GetMD5(missing));
        Assert.StartsWith("GetMD5 failed, error:", error.Message);
        Assert.ThrowsAny<IOException>(() => CryptUtility.GetCrc(missing));
    }

    [Fact]
    public async Task Asynchronous_forms_always_complete_an_unreadable_file_giving_false_or_an_empty_result()
    {
        var digits = FileWith("digits.txt", Encoding.ASCII.GetBytes("123456789"));
        var missing = Path.Combine(host.DataDir, "missing.bin");
        var folder = host.DataDir;

        // Turns a callback into a task. A callback that never comes fails the test after 20
        // seconds instead of hanging it, and the continuation option keeps the rest of the test
        // off the thread that ran the callback.
        async Task<T> Result<T>(Action<Action<T>> start)
        {
            var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
            start(done.SetResult);
            return await done.Task.WaitAsync(TimeSpan.FromSeconds(20));
        }

        Assert.Equal(0xCBF43926u, await Result<uint>(cb => CryptUtility.GetCrcAsync(digits, cb)));
        Assert.Equal(Md5sum(digits), await Result<string>(cb => CryptUtility.GetMD5Async(digits, cb)));
        Assert.True(await Result<bool>(cb => CryptUtility.CheckCrcAsync(digits, 0xCBF43926u, cb, true)));
        // The three paths fail in different ways: no such file, a folder, and a path .NET refuses
        // as an argument. The expectations 1 and "00" are used because 0 and "" would pass unread.
        foreach (var unreadable in new[] { missing, folder, "" })
        {
            Assert.Equal(0u, await Result<uint>(cb => CryptUtility.GetCrcAsync(unreadable, cb)));
            Assert.Equal("", await Result<string>(cb => CryptUtility.GetMD5Async(unreadable, cb)));
            Assert.False(await Result<bool>(cb => CryptUtility.CheckCrcAsync(unreadable, 1, cb, true)));
            Assert.False(await Result<bool>(cb => CryptUtility.CheckMD5Async(unreadable, "00", cb, true)));
        }

        // Without logError a mismatch is silent, yet still answered.
        HostErrors.Drain();
        Assert.False(await Result<bool>(cb => CryptUtility.CheckCrcAsync(digits, 5, cb, false)));
        Assert.False(await Result<bool>(cb => CryptUtility.CheckMD5Async(digits, "ab", cb, false)));
        Assert.Empty(HostErrors.Drain());
    }

    [Fact]
    public void A_script_gets_asynchronous_results_on_a_later_frame_on_the_main_thread()
    {
        var digits = FileWith("digits.txt", Encoding.ASCII.GetBytes("123456789"));
        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(LoggerHelper).Assembly] });
        // With two dollar signs only {{digits}} is filled in and Lua's own braces stay as written.
        // The callbacks store into the global table got, which later DoString calls on the same
        // LuaEnv read.
        lua.DoString($$"""
            local path = "{{digits}}"
            got = {}
            Host.CryptUtility.GetMD5Async(path, function(md5) got.md5 = md5 end)
            Host.CryptUtility.GetCrcAsync(path, function(crc) got.crc = crc end)
            Host.CryptUtility.CheckCrcAsync(path, 3421780262, function(ok) got.ok = ok end, true)
            Host.CryptUtility.CheckMD5Async(path, "", function(ok) got.empty = ok end, true)
            """);
        // An empty expectation answers at once on the calling thread; the others wait for a frame.
        Assert.Equal(new object?[] { true, null }, lua.DoString("return got.empty, got.md5"));
        host.StepUntil(() => lua.DoString("return got.md5 ~= nil and got.crc ~= nil and got.ok ~= nil")[0] is true);
        // The CRC is expected as a long because the objects are compared with their types; a boxed
        // uint of the same value would not be equal.
        Assert.Equal(new object?[] { Md5sum(digits), 3421780262L, true }, lua.DoString("return got.md5, got.crc, got.ok"));
    }
}
