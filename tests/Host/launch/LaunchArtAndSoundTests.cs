/*
 * Builds the launch scene and checks its fallback when the art is absent, and the chime that marks
 * the end of the splash. The chime's samples are tested directly; its registration and timing are
 * tested through LaunchScene.Build, AudioManager and simulated frames.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>The launch scene's built-in art and its start chime.</summary>
public sealed class LaunchArtAndSoundTests
{
    [Fact]
    public void WithoutTheArtTheScreensUseFlatColoursAndTheLogSaysSoOnce()
    {
        using var host = new HostEngine();
        // An empty folder stands in for the art and must be set before Build, which creates the
        // images.
        BuiltinResources.Root = Directory.CreateTempSubdirectory("qh-no-art-").FullName;
        LaunchScene.Build();
        host.Frames(1);

        var gem = LaunchScene.FindNode("UIRoot/Layers/LaunchLayer/splash_node/gem")!.GetComponent<Image>()!;
        Assert.Null(gem.Sprite);
        Assert.NotEqual(0, gem.Color.A);
        Assert.Single(host.Sink.Texts, t => t.Contains("launch art is missing", StringComparison.Ordinal));
    }

    [Fact]
    public void TheChimeIsAudibleStaysInRangeAndEndsInSilence()
    {
        var clip = LaunchChime.Synthesise();
        Assert.InRange(clip.Length, 0.5f, 2f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.2f, "the chime is too quiet to hear");
        // Ending on exactly zero avoids an audible click when playback stops.
        Assert.Equal(0, clip.Samples[^1]);
    }

    [Fact]
    public void AGameSoundOfTheSameNameIsKept()
    {
        using var host = new HostEngine();
        var own = new AudioClip("own", 1, 8000, new float[8000]);
        // Registered before Build, so Build has to notice the taken name and leave that clip
        // alone.
        AudioManager.Instance.Register(LaunchChime.ItemName, own);
        LaunchScene.Build();
        Assert.Same(own, AudioManager.Instance.GetItem(LaunchChime.ItemName)!.clip);
    }

    [Fact]
    public void TheChimePlaysWhenTheSplashGoes()
    {
        using var host = new HostEngine();
        var launch = LaunchScene.Build();
        host.Frames(1);
        launch.ShowLaunchNode(0);
        var splash = LaunchScene.FindNode("UIRoot/Layers/LaunchLayer/splash_node")!;
        // Rules out a chime that starts with the scene; it has to begin when the splash is hidden.
        Assert.False(AudioManager.Instance.IsPlaying(LaunchChime.ItemName));
        Assert.True(host.RunUntil(() => !splash.ActiveSelf), "the splash never went");
        Assert.True(AudioManager.Instance.IsPlaying(LaunchChime.ItemName));
    }
}
