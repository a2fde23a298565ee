/*
 * Checks how OptionParser reads a command line, fills in defaults, chooses the data folder and
 * refuses bad input. Most tests go through Parse, which replaces the environment with a fixed one
 * and discards written text, so the machine's own variables can't change a result. A parse that
 * succeeds gives Options; one that fails leaves Options null and puts its message in Error.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop.Tests;

public sealed class OptionParserTests
{
    /// <summary>
    /// Only HOME is set; a lookup of another name, XDG_DATA_HOME included, gives null like an unset
    /// variable.
    /// </summary>
    private static readonly Dictionary<string, string?> home = new() { ["HOME"] = "/home/player" };

    private static ParsedOptions Parse(params string[] args) => OptionParser.Parse(args, k => home.GetValueOrDefault(k), TextWriter.Null);

    [Fact]
    public void EveryOptionIsReadIntoItsField()
    {
        // Repeated --set options add up in order. The split is at the first equals sign, so
        // "url=a=b" gives the key "url" and the value "a=b", and "empty=" gives an empty text.
        var o = Parse("--package", "pkg", "--data", "/d", "--frames", "12", "--set", "music=0", "--set", "name=Ann",
            "--set", "neg=-3", "--set", "ratio=1.5", "--set", "empty=", "--set", "url=a=b", "--identifier", "com.x.huawei",
            "--platform", "ios", "--size", "720x1280", "--uncapped", "--verbose", "--screenshot", "s.png").Options!;

        Assert.Equal("pkg", o.PackageDir);
        Assert.Equal("/d", o.DataDir);
        Assert.Equal(12, o.Frames);
        Assert.Equal("s.png", o.Screenshot);
        // A whole number becomes an integer; anything else, a decimal included, stays text.
        Assert.Equal<object>([0, "Ann", -3, "1.5", "", "a=b"], o.Settings.Select(s => s.Value).ToArray());
        Assert.Equal("url", o.Settings[^1].Key);
        Assert.Equal("com.x.huawei", o.Identifier);
        Assert.Equal(DevicePlatform.IPhonePlayer, o.Platform);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.True(o.Uncapped);
        Assert.True(o.Verbose);
        // Headless can't be among the options here, because it is refused together with
        // --screenshot.
        Assert.False(o.Headless);
    }

    [Fact]
    public void DefaultsStandInForAnAndroidPhoneInLandscape()
    {
        var o = Parse().Options!;
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal(DevicePlatform.Android, o.Platform);
        Assert.Null(o.Frames);
        Assert.Null(o.Identifier);
        Assert.Equal("/home/player/.local/share/quartz-haven", o.DataDir);
    }

    [Theory]
    [InlineData("/xdg", "/xdg/quartz-haven")]
    [InlineData("relative/xdg", "/home/player/.local/share/quartz-haven")]
    [InlineData("", "/home/player/.local/share/quartz-haven")]
    public void DataFolderFollowsXdgOnlyWhenItIsAnAbsolutePath(string xdg, string expected)
    {
        // "relative/xdg" and the empty text are both ignored in favour of .local/share under HOME.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/player", ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, OptionParser.DefaultDataDir(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Each row is a whole command line. "novalue" lacks the equals sign, "=1" lacks the key, and
    /// the last row ends before the value of --frames.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1280")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "1280x-720")]
    [InlineData("--size", "99999x720")]
    [InlineData("--size", "1280x720x3")]
    [InlineData("--platform", "windows")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=1")]
    [InlineData("--identifier", "")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--no-such-option")]
    [InlineData("--frames")]
    public void BadInputGivesOneLineOfError(params string[] args)
    {
        var parsed = Parse(args);
        Assert.Null(parsed.Options);
        Assert.False(string.IsNullOrWhiteSpace(parsed.Error));
        // The program's callers count on a single line, so the message must not contain a line
        // break.
        Assert.DoesNotContain('\n', parsed.Error);
    }
}
