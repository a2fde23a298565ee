using System.Numerics;

namespace QuartzHaven.Engine;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>An axis-aligned rectangle: position of its lower-left corner and its size.</summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public readonly float XMax => X + Width;

    public readonly float YMax => Y + Height;

    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public readonly Vector2 Size => new(Width, Height);

    public readonly bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public static Rect FromMinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);
}

/// <summary>The device screen of one engine. Screen coordinates are pixels from the lower-left corner.</summary>
public sealed class ScreenState
{
    internal ScreenState(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        orientation = width >= height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    }

    private ScreenOrientation orientation;

    public int Width { get; private set; }

    public int Height { get; private set; }

    private Rect safeArea;

    /// <summary>The part of the screen clear of notches and rounded corners; a new screen size resets it to the whole screen.</summary>
    public Rect SafeArea
    {
        get => safeArea;
        set
        {
            if (safeArea == value)
                return;
            safeArea = value;
            SafeAreaChanged?.Invoke();
        }
    }

    public event Action? SafeAreaChanged;

    public float Dpi { get; set; } = 320;

    /// <summary>Seconds of idleness before the screen dims; -1 never.</summary>
    public int SleepTimeout { get; set; } = -2;

    public event Action? Resized;

    public ScreenOrientation Orientation
    {
        get => orientation;
        set
        {
            if (value == ScreenOrientation.AutoRotation || value == orientation)
            {
                orientation = value == ScreenOrientation.AutoRotation ? orientation : value;
                return;
            }
            var portrait = value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
            orientation = value;
            // Turning the device swaps the sides of the screen.
            if (portrait != Height > Width)
                SetSize(Height, Width);
        }
    }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"a screen of {width}x{height} has no area");
        if (width == Width && height == Height)
            return;
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
        Resized?.Invoke();
    }
}

/// <summary>The running engine's screen, as scripts and components read it.</summary>
public static class Screen
{
    public const int NeverSleep = -1;

    private static ScreenState State => Runtime.Current.Screen;

    public static int Width => State.Width;

    public static int Height => State.Height;

    public static Rect SafeArea => State.SafeArea;

    public static float Dpi => State.Dpi;

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }
}
