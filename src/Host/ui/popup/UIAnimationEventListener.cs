using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Lets animation events in clips call script functions by key, and lets the scripts read clip times.</summary>
public sealed class UIAnimationEventListener : Component
{
    public ClipPlayer? anim;
    public Dictionary<string, WiredEvent> event_dictionary = new();

    protected override void OnCreate() => anim = GetComponent<ClipPlayer>();

    protected override void OnDestroy() => RemoveAllListeners();

    public void AddListener(string key, Action listener)
    {
        if (!event_dictionary.TryGetValue(key, out var e))
            event_dictionary[key] = e = new WiredEvent();
        e.AddListener(listener);
    }

    /// <summary>Called by animation events; an unknown key does nothing.</summary>
    public void ExecuteEvent(string key)
    {
        if (key != null && event_dictionary.TryGetValue(key, out var e))
            e.Invoke();
    }

    public void RemoveListener(string key)
    {
        if (key != null)
            event_dictionary.Remove(key);
    }

    public void RemoveAllListeners() => event_dictionary.Clear();

    /// <summary>The clip's playing time in seconds; -1 when the player has no clip of that name.</summary>
    public float GetClipTime(string clipname) => anim?.GetState(clipname) is { } state ? state.time : -1;

    public float GetClipNormalizedTime(string clipname) => anim?.GetState(clipname) is { } state ? state.normalizedTime : -1;
}
