using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven.Services;

/// <summary>
/// The stored settings that steer the desktop's stand-in services, so that scripts can walk their error
/// paths: "sandbox_&lt;subject&gt;_fail" switches a failure on, "sandbox_&lt;subject&gt;_choice" picks the
/// button a sheet answers with when there is no window (0, the accepting one, by default).
/// </summary>
public static class Sandbox
{
    public static string FailSetting(string subject) => "sandbox_" + subject + "_fail";

    public static string ChoiceSetting(string subject) => "sandbox_" + subject + "_choice";

    /// <summary>The failure code switched on for a subject; 0 when it works.</summary>
    public static int Failure(string subject) => Settings.GetInt(FailSetting(subject), 0);

    public static bool Fails(string subject) => Failure(subject) != 0;

    /// <summary>
    /// A number setting whatever its stored kind: "--set" stores a whole number as an integer and anything else
    /// as text, a script may store a float. Text that is not a number leaves the default.
    /// </summary>
    public static double Number(string key, double defaultValue)
    {
        if (!Settings.HasKey(key))
            return defaultValue;
        var text = Settings.GetString(key, "");
        if (text.Length > 0)
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) ? parsed : defaultValue;
        const int NotAnInt = int.MinValue;
        var whole = Settings.GetInt(key, NotAnInt);
        return whole != NotAnInt ? whole : Settings.GetFloat(key, (float)defaultValue);
    }

    public static string FailureText(string subject) => "sandbox: failure switched on by " + FailSetting(subject);

    /// <summary>A file of the data folder that a stand-in service keeps across runs.</summary>
    public static string DataFile(string name) => Path.Combine(Runtime.Current.Paths.DataFolder, name);

    /// <summary>Runs an answer on a pool thread, as a real service's callback would arrive.</summary>
    public static void AnswerFromWorker(Action answer)
    {
        var runtime = Runtime.Current;
        _ = Task.Run(() =>
        {
            try
            {
                answer();
            }
            catch (Exception e)
            {
                runtime.MainThread.Post(() => Log.Exception(e));
            }
        });
    }
}
