namespace QuartzHaven.Engine;

/// <summary>
/// A call at a time of a clip: every component on the animated object with a method of this name (without
/// parameters, or with one that takes the argument) is called when playback passes the time.
/// </summary>
public sealed class ClipEvent
{
    public float Time;
    public string Function = "";
    public object? Argument;

    public ClipEvent()
    {
    }

    public ClipEvent(float time, string function, object? argument = null)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }
}
