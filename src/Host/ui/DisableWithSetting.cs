using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Puts the player's stored music and sound switches into effect when its scene starts.</summary>
public sealed class DisableWithSetting : Component
{
    public bool needInitial = true;
    public bool disable_sound;
    public bool disable_music;

    protected override void OnCreate()
    {
        disable_sound = Settings.GetInt("setting_sounds", 1) <= 0;
        disable_music = Settings.GetInt("setting_music", 1) <= 0;
    }

    protected override void OnStart()
    {
        if (!needInitial)
            return;
        AudioManager.Instance.MusicEnabled = !disable_music;
        AudioManager.Instance.SoundMuted = disable_sound;
    }
}
