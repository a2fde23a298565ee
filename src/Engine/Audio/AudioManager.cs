namespace QuartzHaven.Engine;

/// <summary>
/// Sounds by name for the game and its scripts: items registered from clips or from content, categories with
/// volumes, the player's music switch and sound switch, and play and stop by item or category. Main thread only;
/// without a sound device everything plays silently and still takes its time.
/// </summary>
public sealed class AudioManager
{
    public const string MusicCategory = "music";
    public const string SoundCategory = "sound";

    private static readonly EngineSlot<AudioManager> slot = new(() => new AudioManager());

    private readonly Dictionary<string, AudioItem> items = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioCategory> categories = new(StringComparer.Ordinal);
    private readonly List<(AudioItem Item, AudioVoice Voice)> playing = new();
    private bool musicEnabled = true;
    private bool soundMuted;

    private AudioManager()
    {
        GetCategory(MusicCategory);
        GetCategory(SoundCategory);
    }

    public static AudioManager Instance => slot.Value;

    private static AudioMixer Mixer => AudioMixer.Current;

    /// <summary>The music switch. Switched off, music pauses where it is (and music started meanwhile waits); switched on, it goes on.</summary>
    public bool MusicEnabled
    {
        get => musicEnabled;
        set
        {
            musicEnabled = value;
            GetCategory(MusicCategory).Paused = !value;
        }
    }

    /// <summary>The sound switch: muted, every category but music is silent, its sounds still running their course.</summary>
    public bool SoundMuted
    {
        get => soundMuted;
        set
        {
            soundMuted = value;
            foreach (var c in categories.Values)
            {
                if (c.Name != MusicCategory)
                    c.Muted = value;
            }
        }
    }

    /// <summary>The category of that name, made on first use and following the switches.</summary>
    public AudioCategory GetCategory(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!categories.TryGetValue(name, out var category))
        {
            category = new AudioCategory(name);
            if (name == MusicCategory)
                category.Paused = !musicEnabled;
            else
                category.Muted = soundMuted;
            categories[name] = category;
        }
        return category;
    }

    public float GetCategoryVolume(string category) => GetCategory(category).Volume;

    public void SetCategoryVolume(string category, float volume) => GetCategory(category).Volume = volume;

    public bool HasItem(string name) => items.ContainsKey(name);

    public AudioItem? GetItem(string name) => items.GetValueOrDefault(name);

    /// <summary>Adds or replaces an item.</summary>
    public void Register(AudioItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (string.IsNullOrEmpty(item.name))
            throw new ArgumentException("an audio item needs a name", nameof(item));
        items[item.name] = item;
    }

    public void Register(string name, AudioClip clip, string category = SoundCategory, float volume = 1, bool loop = false) =>
        Register(new AudioItem { name = name, clip = clip, category = category, volume = volume, loop = loop });

    /// <summary>Adds the items of a configuration; an item without a name or clip is logged and left out.</summary>
    public void AddConfig(AudioConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        for (var i = 0; i < config.items.Count; i++)
        {
            var item = config.items[i];
            if (string.IsNullOrEmpty(item?.name) || item.clip == null)
            {
                Log.Warning($"audio: {config.Name}: items[{i}] has no name or no clip; left out");
                continue;
            }
            Register(item);
        }
    }

    /// <summary>Adds the items of every audio configuration in <paramref name="bundle"/>.</summary>
    public void AddConfigs(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        foreach (var config in bundle.LoadAllAssets<AudioConfig>())
            AddConfig(config);
    }

    /// <summary>Starts the item from its beginning; null, with a warning, when there is no such item.</summary>
    public AudioVoice? Play(string name)
    {
        if (!items.TryGetValue(name, out var item) || item.clip == null)
        {
            Log.Warning($"audio: no item named \"{name}\"");
            return null;
        }
        Prune();
        var voice = Mixer.Play(item.clip, GetCategory(item.category), item.volume, item.loop, item.pitch);
        if (!voice.IsDone)
            playing.Add((item, voice));
        return voice;
    }

    /// <summary>True while a voice of the item plays (a paused one does not).</summary>
    public bool IsPlaying(string name)
    {
        foreach (var (item, voice) in playing)
        {
            if (item.name == name && voice.IsPlaying)
                return true;
        }
        return false;
    }

    /// <summary>Ends every voice of the item.</summary>
    public void Stop(string name)
    {
        foreach (var (item, voice) in playing)
        {
            if (item.name == name)
                voice.Stop();
        }
        Prune();
    }

    /// <summary>Ends every voice in the category, those of audio sources included.</summary>
    public void StopCategory(string category)
    {
        if (categories.TryGetValue(category, out var c))
            Mixer.StopAll(c);
        Prune();
    }

    public void StopAll()
    {
        Mixer.StopAll();
        Prune();
    }

    private void Prune() => playing.RemoveAll(static p => p.Voice.IsDone);
}
