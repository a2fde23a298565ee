/*
 * Turns the command line into options to run with, printed help, or one line of error text. Parse
 * lets System.CommandLine split the arguments, then checks the values itself and returns through
 * Fail at the first mistake, so a user with two bad values sees one message at a time.
 * Program.Main reads the result in order: HelpShown first, then a null Options, which means Error
 * is set. The environment comes in as a function and is consulted only for the default data
 * folder.
 */
using System.CommandLine;
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>The outcome of reading the command line: options to run with, help that was printed, or an error.</summary>
internal readonly record struct ParsedOptions(DesktopOptions? Options, string? Error, bool HelpShown);

/// <summary>Reads the program's options; every mistake becomes one line of error text.</summary>
internal static class OptionParser
{
    public static ParsedOptions Parse(string[] args, Func<string, string?> environment, TextWriter? helpOutput = null)
    {
        // Numbers, sizes and the platform are declared as strings, so a bad value gets its error
        // text from the checks below instead of from the library's own conversion.
        var package = new Option<string>("--package") { Description = "the application package; DIR/assetbundles/ is the first content set", HelpName = "DIR" };
        var data = new Option<string>("--data") { Description = "holds persistent/, cache/ and settings.json", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "no window; frames still follow real time" };
        var frames = new Option<string>("--frames") { Description = "quit after N frames", HelpName = "N" };
        var screenshot = new Option<string>("--screenshot") { Description = "PNG of the last frame (needs the window)", HelpName = "FILE" };
        // Repeatable, one pair per use: "--set a=1 --set b=2" gives two entries, while in "--set
        // a=1 b=2" the second pair does not belong to the option.
        var set = new Option<string[]>("--set")
        {
            Description = "store a setting before start; a whole number is stored as an integer",
            HelpName = "KEY=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        var identifier = new Option<string>("--identifier") { Description = "the application identifier", HelpName = "ID" };
        var platform = new Option<string>("--platform") { Description = "the device to stand in for: android or ios", HelpName = "android|ios" };
        var size = new Option<string>("--size") { Description = "the device screen in pixels (default 1280x720)", HelpName = "WxH" };
        var uncapped = new Option<bool>("--uncapped") { Description = "no frame cap" };
        var verbose = new Option<bool>("--verbose") { Description = "write information and warnings even when the engine log is off" };

        var root = new RootCommand("quartz-haven: the game's host on the desktop")
        {
            package, data, headless, frames, screenshot, set, identifier, platform, size, uncapped, verbose,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
            return Fail(result.Errors[0].Message);
        // Parsing only selects the help action; nothing is printed until Invoke runs, which lets
        // the text go to helpOutput when the caller passes a writer.
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            result.Invoke(new InvocationConfiguration { Output = helpOutput ?? Console.Out });
            return new ParsedOptions(null, null, true);
        }

        int? frameLimit = null;
        if (result.GetValue(frames) is { } framesText)
        {
            // NumberStyles.None admits digits only, so "+5", "-5" and " 5" fail, as does a number
            // too large for an int; "0" parses and is turned away by the second test.
            if (!int.TryParse(framesText, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                return Fail($"--frames: \"{framesText}\" is not a positive whole number");
            frameLimit = n;
        }

        // These defaults survive only when --size is absent, because TryParseSize overwrites both
        // variables whenever it is called.
        var (width, height) = (1280, 720);
        if (result.GetValue(size) is { } sizeText && !TryParseSize(sizeText, out width, out height))
            return Fail($"--size: \"{sizeText}\" is not WIDTHxHEIGHT in pixels (1 to {Texture2D.MaxSide} a side)");

        var devicePlatform = DevicePlatform.Android;
        switch (result.GetValue(platform))
        {
            // Matching is exact and case-sensitive: "iOS" ends in the error case. Null means the
            // option was not given.
            case null or "android":
                break;
            case "ios":
                devicePlatform = DevicePlatform.IPhonePlayer;
                break;
            case var other:
                return Fail($"--platform: \"{other}\" is neither android nor ios");
        }

        var settings = new List<KeyValuePair<string, object>>();
        foreach (var pair in result.GetValue(set) ?? [])
        {
            // Splits at the first '=', so "a=b=c" stores "b=c" under "a". "=5" gives 0 and "abc"
            // gives -1, and both are refused for want of a key.
            var eq = pair.IndexOf('=');
            if (eq <= 0)
                return Fail($"--set: \"{pair}\" is not KEY=VALUE");
            var value = pair[(eq + 1)..];
            // "7" and "-7" become ints; "1.5" and "3000000000", which overflows an int, stay
            // strings. The variable must be typed object, since int and string share no common
            // type. A repeated key is added again, in command-line order.
            object stored = int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole) ? whole : value;
            settings.Add(new(pair[..eq], stored));
        }

        var headlessRun = result.GetValue(headless);
        var shot = result.GetValue(screenshot);
        if (headlessRun && shot != null)
            return Fail("--screenshot needs the window; leave out --headless");
        // An absent identifier is null and passes this pattern; only one given as empty text is
        // refused.
        if (result.GetValue(identifier) is { Length: 0 })
            return Fail("--identifier: the identifier is empty");

        return new ParsedOptions(new DesktopOptions
        {
            PackageDir = result.GetValue(package),
            DataDir = result.GetValue(data) ?? DefaultDataDir(environment),
            Headless = headlessRun,
            Frames = frameLimit,
            Screenshot = shot,
            Settings = settings,
            Identifier = result.GetValue(identifier),
            Platform = devicePlatform,
            Width = width,
            Height = height,
            Uncapped = result.GetValue(uncapped),
            Verbose = result.GetValue(verbose),
        }, null, false);
    }

    private static ParsedOptions Fail(string message) => new(null, message, false);

    private static bool TryParseSize(string text, out int width, out int height)
    {
        // Both out values need a value here because the && chain below can stop before either
        // TryParse runs.
        width = height = 0;
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        // For "1280x720" x is 4, leaving "1280" and "720". A missing separator (-1) or width (0)
        // fails at once, and "1x2x3" fails because "2x3" is not a number.
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is > 0 and <= Texture2D.MaxSide && height is > 0 and <= Texture2D.MaxSide;
    }

    /// <summary>The user's data folder, as the desktop's conventions place it.</summary>
    public static string DefaultDataDir(Func<string, string?> environment)
    {
        // An empty or relative XDG_DATA_HOME counts as unset, which keeps the folder from
        // depending on the working directory.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "quartz-haven");
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "quartz-haven");
    }
}
