using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Tells the scripts when the sound output changes, and lets them change the mixing buffer size.</summary>
public sealed class AudioConfigManager : MonoSingleton<AudioConfigManager>
{
    public Action<bool>? audioConfigChangedCallback;

    private bool subscribed;

    /// <summary>Replaces the callback, which receives whether the output device changed.</summary>
    public void RegisterConfigChangedCallback(Action<bool> callback) => audioConfigChangedCallback = callback;

    public bool SetDSPBufferSize(int size)
    {
        try
        {
            return AudioSettings.Reset(size, 0);
        }
        catch (Exception e)
        {
            Logger.LogError("SetDSPBufferSize Exception " + e.Message);
            return false;
        }
    }

    protected override void OnStart()
    {
        AudioSettings.ConfigurationChanged += OnConfigurationChanged;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
            AudioSettings.ConfigurationChanged -= OnConfigurationChanged;
        base.OnDestroy();
    }

    private void OnConfigurationChanged(bool deviceChanged) => audioConfigChangedCallback?.Invoke(deviceChanged);
}
