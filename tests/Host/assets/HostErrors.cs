namespace QuartzHaven.Host.Tests;

public static class HostErrors
{
    /// <summary>Takes every error text waiting in the logger's queue.</summary>
    public static List<string> Drain()
    {
        var texts = new List<string>();
        while (ErrorQueue.Current.TryDequeue(out var text))
            texts.Add(text ?? "");
        return texts;
    }
}
