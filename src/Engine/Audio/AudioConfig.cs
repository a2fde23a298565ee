namespace QuartzHaven.Engine;

/// <summary>
/// The audio items of a piece of content, as a configuration asset:
/// <c>{"$type": "AudioConfig", "items": [{"name": "app_loading", "clip": {"$asset": "Audio/loading.ogg"}, "category": "music", "loop": true}]}</c>.
/// </summary>
public sealed class AudioConfig : ConfigAsset
{
    public List<AudioItem> items = new();
}
