using System.Numerics;

namespace QuartzHaven.Engine;

public enum InputEventKind
{
    PointerDown,
    PointerMove,
    PointerUp,
    Wheel,
    KeyDown,
    KeyUp,
    Text,
}

/// <summary>The keys the engine knows. On the device stand-in, Escape is the back key.</summary>
public enum Key
{
    None,
    Escape,
    Return,
    Space,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Menu,
    F1,
    F2,
    F3,
    A,
    C,
    V,
    X,
}

/// <summary>Modifier keys held when a key went down.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
}

/// <summary>One raw input event, in screen pixels from the lower-left corner.</summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position = default,
    int PointerId = 0,
    Vector2 Delta = default,
    Key Key = Key.None,
    string? Text = null,
    KeyModifiers Modifiers = KeyModifiers.None)
{
    public static InputEvent Down(float x, float y, int pointer = 0) => new(InputEventKind.PointerDown, new Vector2(x, y), pointer);

    public static InputEvent Move(float x, float y, int pointer = 0) => new(InputEventKind.PointerMove, new Vector2(x, y), pointer);

    public static InputEvent Up(float x, float y, int pointer = 0) => new(InputEventKind.PointerUp, new Vector2(x, y), pointer);

    public static InputEvent Scroll(float x, float y, float dx, float dy) => new(InputEventKind.Wheel, new Vector2(x, y), 0, new Vector2(dx, dy));

    public static InputEvent KeyPress(Key key, KeyModifiers modifiers = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: modifiers);

    public static InputEvent KeyRelease(Key key) => new(InputEventKind.KeyUp, Key: key);
}
