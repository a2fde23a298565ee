using QuartzHaven.Desktop;

var parsed = OptionParser.Parse(args, Environment.GetEnvironmentVariable);
if (parsed.HelpShown)
    return 0;
if (parsed.Options == null)
{
    Console.Error.WriteLine("quartz-haven: " + parsed.Error + " (see --help)");
    return 2;
}
return DesktopApp.Run(parsed.Options, Console.Error);
