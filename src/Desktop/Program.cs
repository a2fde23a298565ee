namespace QuartzHaven.Desktop;

internal static class Program
{
    /// <summary>Exit codes: the engine's own (0 unless the game quits with another), 1 when it cannot run, 2 for bad options.</summary>
    public static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.HelpShown)
            return 0;
        if (parsed.Options == null)
        {
            Console.Error.WriteLine("quartz-haven: " + parsed.Error + " (see --help)");
            return 2;
        }
        return DesktopApp.Run(parsed.Options, Console.Error);
    }
}
