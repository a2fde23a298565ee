/*
 * Pins the verdicts of ContentPathGuard.IsSafe on request paths: a path needs a leading slash and
 * plain, non-empty segments.
 */
using QuartzHaven.LocalServer;

namespace QuartzHaven.Tools.Tests.LocalServer;

public sealed class ContentPathGuardTests
{
    /// <summary>
    /// Dots inside a name pass, as in /a..b/c.txt, while a segment that is exactly . or .. is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("/res_version.txt", true)]
    [InlineData("/kestrel/VelvetDrift/Android5/lobby_e__.assetbundle", true)]
    [InlineData("/a..b/c.txt", true)]
    [InlineData("/", false)]
    [InlineData("", false)]
    [InlineData("relative.txt", false)]
    [InlineData("/../secret.txt", false)]
    [InlineData("/a/../../secret.txt", false)]
    [InlineData("/a/./b.txt", false)]
    [InlineData("//etc/passwd", false)]
    [InlineData("/a//b.txt", false)]
    [InlineData("/a/", false)]
    [InlineData("/..%2Fsecret.txt", false)]
    [InlineData("/a\\..\\..\\secret.txt", false)]
    [InlineData("/C:/Windows/win.ini", false)]
    [InlineData("/a\0.txt", false)]
    public void Only_plain_segments_under_the_root_pass(string path, bool safe)
    {
        // Nothing here creates this folder, so the accepted rows must pass without their files
        // existing.
        var root = Path.Combine(Path.GetTempPath(), "content-root");
        Assert.Equal(safe, ContentPathGuard.IsSafe(root, path));
    }
}
