/*
 * Drives PictureUtils against a loopback HTTP server, covering the picture cache, uploads,
 * encoding and pasting one texture onto another. Downloads and uploads advance with engine frames,
 * so a test starts one and then steps frames until its callback has set a local. Load wraps that
 * pattern for downloads, and StepUntil gives up after ten seconds. The engine and the server are
 * created anew for each test.
 */
using System.Diagnostics;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;

namespace QuartzHaven.Host.Tests.UI;

public sealed class PictureUtilsTests : IDisposable
{
    private readonly HostEngine engine = new();
    private readonly LoopbackHttpServer server = new();
    /// <summary>
    /// Nothing here sets this event, so waiting on it is a plain timed sleep.
    /// </summary>
    private readonly ManualResetEventSlim never = new();

    public void Dispose()
    {
        server.Dispose();
        engine.Dispose();
        never.Dispose();
    }

    private static Texture2D Picture(int w = 4, int h = 3)
    {
        var t = new Texture2D("p", w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / (float)w, y / (float)h, 0.5f, 1));
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Runs frames until the condition holds. The 1 ms wait per frame gives network work real time
    /// to progress; with frames alone the loop would spin through them far faster than a reply can
    /// arrive.
    /// </summary>
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), "the routine did not finish");
            engine.Frames(1);
            never.Wait(1);
        }
    }

    /// <summary>
    /// Waits for the callback rather than for a texture, because a failed picture reports null. An
    /// address that gets no callback fails at StepUntil's limit.
    /// </summary>
    private (bool Called, Texture2D? Texture) Load(string url)
    {
        var called = false;
        Texture2D? texture = null;
        PictureUtils.Instance.LoadOnePicture(url, t =>
        {
            called = true;
            texture = t;
        });
        StepUntil(() => called);
        return (called, texture);
    }

    [Fact]
    public void SecondLoadOfAnAddressReadsTheCacheAndMakesNoRequest()
    {
        var original = Picture();
        server.Serve("/art/a.jpg", original.EncodeToPNG());
        var url = server.Url("/art/a.jpg");
        var first = Load(url);
        Assert.Equal(original.Pixels, first.Texture!.Pixels);
        var cached = PictureUtils.Instance.CachePath(url);
        Assert.EndsWith(".jpg", cached);
        // 32 hex digits and the four characters of ".jpg".
        Assert.Equal(32 + 4, Path.GetFileName(cached).Length);
        // The file holds PNG data whatever its extension says.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(cached)[..4]);

        // An unchanged write time shows that the second load did not rewrite the file, and the
        // single request shows that the picture came from there.
        var stamp = File.GetLastWriteTimeUtc(cached);
        var second = Load(url);
        Assert.Single(server.Requests);
        Assert.Equal(original.Pixels, second.Texture!.Pixels);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(cached));
    }

    [Fact]
    public void ErrorAnswersAndBrokenPicturesAreNeitherCachedNorShown()
    {
        server.Serve("/500.png", new ServedRoute { Status = 500, Body = Picture().EncodeToPNG() });
        server.Serve("/junk.png", [1, 2, 3, 4, 5, 6, 7, 8]);
        // A PNG header that claims 100000 × 100000 pixels.
        var huge = Picture().EncodeToPNG();
        // Bytes 16 to 19 of a PNG hold the width, high byte first: 0x000186A0 is 100000. The copy
        // below repeats it in bytes 20 to 23, the height.
        huge[16] = 0;
        huge[17] = 1;
        huge[18] = 0x86;
        huge[19] = 0xA0;
        huge.AsSpan(16, 4).CopyTo(huge.AsSpan(20));
        server.Serve("/huge.png", huge);
        foreach (var path in new[] { "/500.png", "/junk.png", "/huge.png" })
        {
            var url = server.Url(path);
            var (called, texture) = Load(url);
            Assert.True(called);
            Assert.Null(texture);
            Assert.False(File.Exists(PictureUtils.Instance.CachePath(url)), path);
        }
        // One log entry for each of the three addresses.
        Assert.Equal(3, engine.Sink.Texts.Count(t => t.StartsWith("LoadOnePicture", StringComparison.Ordinal)));

        // Once the server mends the picture, it is fetched and cached after all.
        server.Serve("/500.png", Picture().EncodeToPNG());
        Assert.NotNull(Load(server.Url("/500.png")).Texture);
        Assert.True(File.Exists(PictureUtils.Instance.CachePath(server.Url("/500.png"))));
    }

    [Fact]
    public void AnUnreachableAddressCallsNothing()
    {
        var called = false;
        PictureUtils.Instance.LoadOnePicture("http://127.0.0.1:1/a.png", _ => called = true);
        // An error answer calls back with null, but a failed connection does not call back at all.
        // With no event to wait for, the test goes on running frames for a second of real time, so
        // that a late call would still be seen.
        engine.Frames(60);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(1))
        {
            engine.Frames(1);
            never.Wait(5);
        }
        Assert.False(called);
    }

    /// <summary>
    /// The name is 32 lower-case hex digits plus the extension. A dot counts only in the last path
    /// segment, so "h.example" adds nothing. An extension with a query, backslash or colon is
    /// dropped whole rather than trimmed, and letter case is kept.
    /// </summary>
    [Theory]
    [InlineData("http://h/a/b.png", ".png")]
    [InlineData("http://h/a/b", "")]
    [InlineData("http://h.example/a/b", "")]
    [InlineData("http://h/b.png?size=2", "")]
    [InlineData("http://h/b.p\\ng", "")]
    [InlineData("http://h/b.p:g", "")]
    [InlineData("http://h/b.JPG", ".JPG")]
    public void CacheNameTakesOnlyAnExtensionThatCanEndAFileName(string url, string extension)
    {
        var name = PictureUtils.CacheName(url);
        Assert.Equal(extension, name[32..]);
        Assert.Matches("^[0-9a-f]{32}$", name[..32]);
    }

    [Fact]
    public void NewCacheFolderIsCreatedAndUsed()
    {
        var folder = Path.Combine(engine.DataDir, "elsewhere", "pics");
        PictureUtils.Instance.SetDownloadCacheDirectory(folder);
        Assert.True(Directory.Exists(folder));
        server.Serve("/b.png", Picture().EncodeToPNG());
        Load(server.Url("/b.png"));
        Assert.Single(Directory.GetFiles(folder));
        // Switching folders leaves the former cache folder in place; either of two locations is
        // accepted for it.
        Assert.True(Directory.Exists(Path.Combine(engine.DataDir, "persistent", "share_cache")) || Directory.Exists(Path.Combine(Application.PersistentDataPath, "share_cache")));
    }

    [Fact]
    public void EncodingNeedsAKnownUpperCaseFormatAndATexture()
    {
        var p = PictureUtils.Instance;
        // Format names are matched by case, so "png" is as unknown as "BMP"; both give null
        // instead of an exception.
        Assert.Null(p.EncodetTexture2D(Picture(), "png"));
        Assert.Null(p.EncodetTexture2D(Picture(), "BMP"));
        Assert.Null(p.EncodetTexture2D(null, "PNG"));
        Assert.Null(p.TwoToOne(null, Picture(), 4, 3, 0, 0));
    }

    [Fact]
    public void TwoToOnePlacesTheBlockFromTheLowerLeft()
    {
        var canvas = new Texture2D("canvas", 4, 4);
        canvas.Fill(Color.Black);
        var red = new Texture2D("red", 2, 1);
        red.Fill(Color.Red);
        // The 2 × 1 block at (1, 0) covers columns 1 and 2 of the bottom row. The canvas itself is
        // changed and returned.
        Assert.Same(canvas, PictureUtils.Instance.TwoToOne(canvas, red, 2, 1, 1, 0));
        // Row 3 is the bottom row of a top-row-first texture.
        Assert.Equal(Color.Red, canvas.GetPixel(1, 3));
        Assert.Equal(Color.Red, canvas.GetPixel(2, 3));
        Assert.Equal(Color.Black, canvas.GetPixel(0, 3));
        Assert.Equal(Color.Black, canvas.GetPixel(1, 2));
        // Starting at column 3, a block two wide would need column 4, but the canvas ends at 3, so
        // the call returns null.
        Assert.Null(PictureUtils.Instance.TwoToOne(canvas, red, 2, 1, 3, 0));
    }

    [Fact]
    public void UploadSendsTheTokenAndReportsHttpErrorsAsFalse()
    {
        server.Serve("/up", new ServedRoute { Body = [] });
        server.Serve("/fail", new ServedRoute { Status = 500, Body = [] });
        // Null means no answer yet, which keeps a pending upload apart from one that reported
        // false.
        bool? ok = null, failed = null;
        PictureUtils.Instance.Upload(server.Url("/up"), [1, 2, 3], "Bearer abc", r => ok = r);
        PictureUtils.Instance.Upload(server.Url("/fail"), [4], "t", r => failed = r);
        StepUntil(() => ok != null && failed != null);
        Assert.True(ok);
        Assert.False(failed);
        // Both uploads are under way together, so the request is picked by path and not by order
        // of arrival.
        var sent = server.Requests.Single(r => r.Path == "/up");
        Assert.Equal("POST", sent.Method);
        Assert.Equal([1, 2, 3], sent.Body);
        Assert.Equal("Bearer abc", sent.Headers["Authorization"]);
        Assert.Equal("application/octet-stream", sent.Headers["Content-Type"]);
        Assert.Contains(engine.Sink.Texts, t => t.Contains("500", StringComparison.Ordinal));
    }
}
