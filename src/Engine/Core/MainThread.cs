namespace QuartzHaven.Engine;

/// <summary>Runs work on the running engine's main thread: at once when already there, else at the next frame's start.</summary>
public static class MainThread
{
    public static void Run(Action action) => Run(Runtime.Current, action);

    public static void Run(Runtime runtime, Action action)
    {
        if (runtime.IsMainThread)
            action();
        else
            runtime.MainThread.Post(action);
    }
}
