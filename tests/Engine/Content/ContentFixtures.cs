using System.Numerics;
using System.Text;

namespace QuartzHaven.Engine.Tests;

public enum Suit
{
    Hearts,
    Spades,
}

public sealed class Palette
{
    public Color normal = Color.White;
    public Color pressed = Color.Gray;
}

/// <summary>A component with a field of every kind content can fill.</summary>
public sealed class Swatch : Component
{
    public int count;
    public float speed = 1;
    public string label = "";
    public Suit suit;
    public Vector2 size;
    public Vector3 offset;
    public Quaternion turn = Quaternion.Identity;
    public Rect area;
    public Palette colors = new();
    public List<int> steps = new();
    public string[] names = [];
    public Dictionary<string, int> weights = new();
    public Dictionary<Suit, Vector2> anchors = new();
    public Curve? ease;
    public WiredEvent onClick = new();
    public SceneObject? target;
    public Swatch? partner;
    public TextAsset? script;
    public int? optional;

    [Serialized]
    private int secret;

    public int Secret => secret;

    [field: Serialized]
    public int Level { get; private set; }

    public void Forget() => secret = 0;

    public int CountSeenAtCreate { get; private set; } = -1;

    public int Clicks { get; private set; }

    protected override void OnCreate() => CountSeenAtCreate = count;

    public void Click() => Clicks++;
}

public sealed class ReelSettings : ConfigAsset
{
    public int rows = 3;
    public List<string> symbols = new();
}

public static class Bundles
{
    /// <summary>A bundle of text assets named as given, with their texts as content.</summary>
    public static byte[] OfTexts(string name, params (string Entry, string Text)[] texts)
    {
        var w = new BundleWriter(name);
        foreach (var (entry, text) in texts)
            w.Add(entry, AssetKind.Text, Encoding.UTF8.GetBytes(text));
        return w.ToArray();
    }

    public static byte[] With(string name, params (string Entry, AssetKind Kind, string Json)[] items)
    {
        var w = new BundleWriter(name);
        foreach (var (entry, kind, json) in items)
            w.Add(entry, kind, Encoding.UTF8.GetBytes(json));
        return w.ToArray();
    }

    /// <summary>
    /// Runs frames until the operation is done. The worker thread needs time rather than frames, and under a
    /// busy test run the pool may start it late, so the bound is in seconds, not in frames.
    /// </summary>
    public static void StepUntil(Runtime runtime, IWaitable operation)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!operation.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            runtime.Step(1.0 / 60);
            Thread.Yield();
        }
        Assert.True(operation.IsDone, "the operation never completed");
    }
}
