/*
 * Turns the text messages of a native channel SDK into typed calls on ChannelManager, which then
 * runs the waiting callbacks.
 */
using System.Globalization;
using QuartzHaven;

namespace GameChannel;

/// <summary>Receives the messages a native channel SDK sends; nothing in the host creates it.</summary>
public sealed class AndroidSDKListener : MonoSingleton<AndroidSDKListener>
{
    public void InitCallback(string msg) => ChannelManager.instance.OnInitSDKCompleted(msg);

    /// <summary>
    /// Only a message that reads as 0 means success; "1", an empty text or "abc" (which becomes -1)
    /// counts as failure.
    /// </summary>
    public void DownloadGameCallback(string msg) => ChannelManager.instance.OnDownloadGameFinished(Number(msg, -1) == 0);

    /// <summary>
    /// Unreadable progress is reported as 0.
    /// </summary>
    public void DownloadGameProgressValueChangeCallback(string msg) =>
        ChannelManager.instance.OnDownloadGameProgressValueChange(Number(msg, 0));

    public void InstallApkCallback(string msg) => ChannelManager.instance.OnInstallGameFinished(Number(msg, -1) == 0);

    public void LoginCallback(string msg)
    {
    }

    public void LogoutCallback(string msg)
    {
    }

    public void PayCallback(string msg)
    {
    }

    /// <summary>
    /// Surrounding spaces and a leading sign are accepted, so " 42 " gives 42, while "4.5" gives
    /// the fallback.
    /// </summary>
    private static int Number(string text, int fallback) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
