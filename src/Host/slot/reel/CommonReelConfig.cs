using QuartzHaven.Engine;

namespace QuartzHaven;

public enum LayoutMode
{
    /// <summary>Three rows visible.</summary>
    THREE = 0,

    /// <summary>A full middle row with half rows above and below.</summary>
    HALF_ONE_HALF = 1,
}

/// <summary>The fixed shape of a layout: how many images a reel keeps, and its resting offset.</summary>
public readonly record struct BaseConfig(int imageCount, float stableOffset);

/// <summary>
/// The settings of a <see cref="CommonReel"/>, set in the scene: the symbol art (by identifier, from 0) and
/// the speeds, in symbol pitches per second (accelerations per second squared).
/// </summary>
public sealed class CommonReelConfig
{
    private static readonly BaseConfig three = new(4, -1.0f);
    private static readonly BaseConfig halfOneHalf = new(4, -0.5f);

    public List<Sprite> Sprites = new();
    public float startSpeed = 5;
    public float acc_start = 1;
    public float minSpeed = 2;
    public float uniformSpeed = 10;
    public int start_middle_index;
    public LayoutMode mode = LayoutMode.THREE;

    public BaseConfig basic => mode == LayoutMode.HALF_ONE_HALF ? halfOneHalf : three;
}
