using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>How a key moves on to the next one: straight there, or holding until the next key's time.</summary>
public enum KeyCurve
{
    Linear,
    Stepped,
}

public sealed class FloatKey
{
    public float time;
    public float value;
    public KeyCurve curve;
}

public sealed class VectorKey
{
    public float time;
    public Vector2 value;
    public KeyCurve curve;
}

public sealed class ColorKey
{
    public float time;
    public Color value = Color.White;
    public KeyCurve curve;
}

/// <summary>From its time on the slot shows the named image; an empty name shows none.</summary>
public sealed class AttachmentKey
{
    public float time;
    public string name = "";
}

/// <summary>One bone's keys: rotation in degrees, position and scale.</summary>
public sealed class BoneTrack
{
    public string bone = "";
    public List<FloatKey> rotate = new();
    public List<VectorKey> translate = new();
    public List<VectorKey> scale = new();

    internal int BoneIndex { get; set; } = -1;
}

/// <summary>One slot's keys: its colour and the image it shows.</summary>
public sealed class SlotTrack
{
    public string slot = "";
    public List<ColorKey> color = new();
    public List<AttachmentKey> attachment = new();

    internal int SlotIndex { get; set; } = -1;
}
