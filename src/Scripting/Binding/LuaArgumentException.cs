namespace QuartzHaven.Scripting.Binding;

/// <summary>A script passed a value the member cannot take; the message names the argument's position.</summary>
internal sealed class LuaArgumentException(int index, string message) : Exception(message)
{
    public int Index { get; } = index;
}
