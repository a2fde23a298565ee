/*
 * Checks how settings travel between memory and settings.json in the data folder, across restarts,
 * damaged files and failed writes. Each test makes its own temporary folder, starts an engine on
 * it, works through the static Settings class and then looks at the files. A file that the engine
 * should find is put in place before the start.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Values_keep_their_type_and_reach_the_file_soon_after_a_change()
    {
        var dir = Directory.CreateTempSubdirectory("qh-settings-").FullName;
        // The first engine is disposed before the second starts on the same folder, so the reads
        // at the end test a restart.
        using (var engine = TestEngine.Start(dir))
        {
            Settings.SetInt("whole", 3);
            Settings.SetFloat("float", 2f);
            Settings.SetString("text", "ä \"quoted\"");
            var file = Path.Combine(dir, "settings.json");
            // Setting a value only marks work for later: no frame has run yet, so nothing is on
            // disk.
            Assert.False(File.Exists(file));
            engine.StepFrames(30);
            // Written without a quit or pause: a process killed now keeps these values.
            Assert.True(File.Exists(file));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        using var next = TestEngine.Start(dir);
        Assert.Equal(3, Settings.GetInt("whole"));
        Assert.Equal(2f, Settings.GetFloat("float"));
        // 2f has no fraction, yet it was stored as a float, so an integer read gives 0 and not 2.
        Assert.Equal(0, Settings.GetInt("float"));
        Assert.Equal("ä \"quoted\"", Settings.GetString("text"));
        Assert.Equal("fallback", Settings.GetString("missing", "fallback"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": [1]}")]
    public void A_damaged_file_is_set_aside_and_reported(string content)
    {
        var dir = Directory.CreateTempSubdirectory("qh-settings-").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), content);
        var sink = new ListLogSink();
        using var engine = TestEngine.Start(dir, sink);
        // The third content is valid JSON with a key "a", but its value is an array. The key is
        // missing all the same, because the whole file is set aside.
        Assert.False(Settings.HasKey("a"));
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(sink.Errors, e => e.Contains("settings.json is damaged") && e.Contains(aside));
    }

    [Fact]
    public void Pause_and_quit_write_at_once()
    {
        var dir = Directory.CreateTempSubdirectory("qh-settings-").FullName;
        using var engine = TestEngine.Start(dir);
        Settings.SetInt("k", 1);
        // No frame is stepped after either change, so only the pause, and later the quit, can have
        // caused the write.
        engine.SetPaused(true);
        Assert.Contains("\"k\": 1", File.ReadAllText(Path.Combine(dir, "settings.json")));
        Settings.SetInt("k", 2);
        engine.QuitNow();
        Assert.Contains("\"k\": 2", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void A_full_disk_keeps_the_old_file_reports_it_and_leaves_no_partial_file()
    {
        var dir = Directory.CreateTempSubdirectory("qh-settings-").FullName;
        var file = Path.Combine(dir, "settings.json");
        File.WriteAllText(file, "{\"k\": 1}");
        // Every write to the full device fails with "no space left", as on a full data folder.
        File.CreateSymbolicLink(file + ".tmp", "/dev/full");
        var sink = new ListLogSink();
        using var engine = TestEngine.Start(dir, sink);
        Settings.SetInt("k", 2);
        Settings.Save();

        Assert.Equal("{\"k\": 1}", File.ReadAllText(file));
        // The failed save must also remove the link, or the next save would hit the full device
        // again.
        Assert.False(File.Exists(file + ".tmp"));
        Assert.Contains(sink.Errors, e => e.Contains("could not write " + file, StringComparison.Ordinal));
        Assert.Equal(2, Settings.GetInt("k"));
        // The value stayed in memory, so a second save, now with an ordinary temporary file,
        // succeeds without setting it again.
        Settings.Save();
        Assert.Contains("\"k\": 2", File.ReadAllText(file));
    }
}
