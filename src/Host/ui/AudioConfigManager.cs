using QuartzHaven;
using QuartzHaven.Engine;

namespace Vorn;

/// <summary>Reports sound configuration changes to one callback and resizes the sound buffer.</summary>
public sealed class AudioConfigManager : MonoSingleton<AudioConfigManager>
{
    public Action<bool>? audioConfigChangedCallback;

    public void RegisterConfigChangedCallback(Action<bool> callback) => audioConfigChangedCallback = callback;

    protected override void OnStart() => AudioSettings.OnAudioConfigurationChanged += OnConfigurationChanged;

    protected override void OnDestroy() => AudioSettings.OnAudioConfigurationChanged -= OnConfigurationChanged;

    private void OnConfigurationChanged(bool deviceWasChanged) => audioConfigChangedCallback?.Invoke(deviceWasChanged);

    public bool SetDSPBufferSize(int size)
    {
        try
        {
            var current = AudioSettings.GetConfiguration();
            current.dspBufferSize = size;
            current.sampleRate = 0;
            return AudioSettings.Reset(current);
        }
        catch (Exception e)
        {
            Logger.LogError("SetDSPBufferSize Exception " + e.Message);
            return false;
        }
    }
}
