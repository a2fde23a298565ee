using System.Globalization;
using QuartzHaven;
using QuartzHaven.Engine;

namespace AssetBundles;

public sealed partial class LaunchUI
{
    /// <summary>The status text for a bar at <paramref name="progress"/>: a notice, the welcome text or the download counter.</summary>
    public void UpdateTextProgress(float progress)
    {
        text_progress = progress;
        if (progress < 0.1f)
            return;
        if (abnormal_status == 2)
        {
            SetText(FailureText + ".");
            return;
        }
        if (abnormal_status == 1)
        {
            SetText(NetworkText);
            return;
        }
        if (progress > 0.2f && need_show_skip)
            ShowSkipNode(true);
        if (m_total_size <= 0)
        {
            SetText(check_game_resource ? LoadingText : WelcomeText);
            return;
        }
        if (progress > 0.97f)
        {
            SetText(WelcomeText);
            return;
        }
        var loaded = (int)Math.Floor((progress - text_start_progress) / (0.97f - text_start_progress) * m_total_size);
        SetText(string.Create(CultureInfo.InvariantCulture, $"{loading_prefix_text}{LoadingText} ({loaded}/{m_total_size}KB)"));
    }

    /// <summary>
    /// Shows the loading picture the scripts downloaded earlier, named by the stored setting "launch_ui_image";
    /// a picture too small for the screen is deleted and the setting cleared, so the next launch shows the default.
    /// </summary>
    public void UpdateLaunchUI()
    {
        try
        {
            Trunk("LaunchUIUpdateLaunchUI1");
            var normal = LaunchScene.FindNode(boardPath + "/normal");
            var activity = LaunchScene.FindNode(boardPath + "/activity");
            if (normal == null || activity == null)
                return;
            var name = Settings.GetString("launch_ui_image", "");
            Trunk("LaunchUIUpdateLaunchUI2");
            var image = activity.GetComponent<Image>();
            // The name comes from a setting the scripts write; it may only pick a file inside the picture folder.
            var file = string.IsNullOrEmpty(name) ? null : PathGuard.Join(Path.Combine(Application.PersistentDataPath, activityImageDir), name);
            if (file != null && File.Exists(file) && image != null)
            {
                Trunk("LaunchUIUpdateLaunchUI3");
                var bytes = GameUtility.SafeReadAllBytes(file);
                if (bytes != null)
                {
                    var texture = new Texture2D("launch_ui_image", 1560, 960);
                    Trunk("LaunchUIUpdateLaunchUI4");
                    // Bytes that are no picture leave the texture at its made size; they are as unusable as a small picture.
                    var decoded = texture.LoadImage(bytes);
                    if (decoded && texture.Width > 1500 && texture.Height > 900)
                    {
                        Trunk("LaunchUIUpdateLaunchUI5");
                        // A picture smaller than the expected 1560 x 960 is shown whole rather than cut to that rectangle.
                        var rect = new Rect(0, 0, Math.Min(1560, texture.Width), Math.Min(960, texture.Height));
                        image.Sprite = new Sprite("launch_ui_image", texture, rect, new System.Numerics.Vector2(0.5f, 0.5f));
                        normal.SetActive(false);
                        activity.SetActive(true);
                        return;
                    }
                    Trunk("LaunchUIUpdateLaunchUI6");
                    Logger.LogError("InnerError : UpdateLaunchUI - Invalid size {0}x{1}.", texture.Width, texture.Height);
                    GameUtility.SafeDeleteFile(file);
                    Settings.SetString("launch_ui_image", "");
                }
            }
            normal.SetActive(true);
            activity.SetActive(false);
        }
        catch (Exception e)
        {
            Trunk("LaunchUIUpdateLaunchUIError");
            Logger.LogError("InnerError : UpdateLaunchUI Error " + e.Message);
        }
    }

    private static void Trunk(string state) => LoggerHelper.Instance.SetStateIndex("AppLaunchTrunkState", state, true);
}
