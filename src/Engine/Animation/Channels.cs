/*
 * Converts values to and from float channels, so that numbers, switches, vectors, colours and
 * rotations can be animated by the same float curves. Each struct serves one value type through
 * static members, which lets generic code pick the conversion by type argument without an
 * instance. Position i in Names, Split and Join stands for the same component, so the three must
 * change together. Most conversions copy components; integers, switches and rotations need a rule
 * for turning blended floats back into a valid value.
 */
using System.Numerics;

namespace QuartzHaven.Engine;

/// <summary>
/// How a value kind splits into the float channels that clip curves drive, and joins again.
/// Channel names are the suffixes a curve gives after the member ("Color.a", "LocalPosition.x").
/// </summary>
internal interface IChannels<T>
{
    static abstract string[] Names { get; }

    /// <summary>
    /// The span must hold at least as many floats as there are names; a shorter one throws.
    /// </summary>
    static abstract void Split(T value, Span<float> into);

    static abstract T Join(ReadOnlySpan<float> from);
}

internal readonly struct FloatChannels : IChannels<float>
{
    public static string[] Names { get; } = [""];

    public static void Split(float value, Span<float> into) => into[0] = value;

    public static float Join(ReadOnlySpan<float> from) => from[0];
}

internal readonly struct DoubleChannels : IChannels<double>
{
    public static string[] Names { get; } = [""];

    /// <summary>
    /// Narrowing to float keeps about seven significant digits, so a double does not always come
    /// back unchanged.
    /// </summary>
    public static void Split(double value, Span<float> into) => into[0] = (float)value;

    public static double Join(ReadOnlySpan<float> from) => from[0];
}

internal readonly struct IntChannels : IChannels<int>
{
    public static string[] Names { get; } = [""];

    /// <summary>
    /// Floats hold whole numbers exactly up to 16777216; larger ones may be rounded here.
    /// </summary>
    public static void Split(int value, Span<float> into) => into[0] = value;

    /// <summary>
    /// Rounds to the nearest whole number rather than cutting off, so 2.6 gives 3; halves go to the
    /// even neighbour, so 2.5 gives 2.
    /// </summary>
    public static int Join(ReadOnlySpan<float> from) => (int)MathF.Round(from[0]);
}

// A switch is on above one half, so that a blend between off and on flips at its middle.
internal readonly struct BoolChannels : IChannels<bool>
{
    public static string[] Names { get; } = [""];

    public static void Split(bool value, Span<float> into) => into[0] = value ? 1 : 0;

    /// <summary>
    /// Exactly 0.5 is still off.
    /// </summary>
    public static bool Join(ReadOnlySpan<float> from) => from[0] > 0.5f;
}

internal readonly struct Vector2Channels : IChannels<Vector2>
{
    public static string[] Names { get; } = ["x", "y"];

    public static void Split(Vector2 value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
    }

    public static Vector2 Join(ReadOnlySpan<float> from) => new(from[0], from[1]);
}

internal readonly struct Vector3Channels : IChannels<Vector3>
{
    public static string[] Names { get; } = ["x", "y", "z"];

    public static void Split(Vector3 value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
        into[2] = value.Z;
    }

    public static Vector3 Join(ReadOnlySpan<float> from) => new(from[0], from[1], from[2]);
}

internal readonly struct Vector4Channels : IChannels<Vector4>
{
    public static string[] Names { get; } = ["x", "y", "z", "w"];

    public static void Split(Vector4 value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
        into[2] = value.Z;
        into[3] = value.W;
    }

    public static Vector4 Join(ReadOnlySpan<float> from) => new(from[0], from[1], from[2], from[3]);
}

internal readonly struct ColorChannels : IChannels<Color>
{
    public static string[] Names { get; } = ["r", "g", "b", "a"];

    public static void Split(Color value, Span<float> into)
    {
        into[0] = value.R;
        into[1] = value.G;
        into[2] = value.B;
        into[3] = value.A;
    }

    /// <summary>
    /// Components are passed on as blended, with no clamping here.
    /// </summary>
    public static Color Join(ReadOnlySpan<float> from) => new(from[0], from[1], from[2], from[3]);
}

// Blended or separately keyed components leave the unit sphere; a rotation is normalised before use.
internal readonly struct QuaternionChannels : IChannels<Quaternion>
{
    public static string[] Names { get; } = ["x", "y", "z", "w"];

    public static void Split(Quaternion value, Span<float> into)
    {
        into[0] = value.X;
        into[1] = value.Y;
        into[2] = value.Z;
        into[3] = value.W;
    }

    public static Quaternion Join(ReadOnlySpan<float> from)
    {
        var q = new Quaternion(from[0], from[1], from[2], from[3]);
        // Normalising (0, 0, 0, 2) gives (0, 0, 0, 1). Opposite rotations blended half and half
        // can cancel to nearly zero, where normalising would divide by almost nothing; those, and
        // components that are not numbers, give the identity.
        return q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
