namespace QuartzHaven.Engine;

/// <summary>A sound the game plays by name: its clip, its category and how it plays.</summary>
public sealed class AudioItem
{
    public string name = "";
    public AudioClip? clip;
    public string category = AudioManager.SoundCategory;
    public float volume = 1;
    public bool loop;
    public float pitch = 1;
}
