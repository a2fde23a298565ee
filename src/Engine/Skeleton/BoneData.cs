using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>One bone's setup pose, relative to its parent: position, rotation in degrees and scale.</summary>
public sealed class BoneData
{
    public string name = "";
    public string parent = "";
    public Vector2 position;
    public float rotation;
    public Vector2 scale = Vector2.One;

    public int ParentIndex { get; internal set; } = -1;
}
