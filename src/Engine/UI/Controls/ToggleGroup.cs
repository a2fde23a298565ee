namespace QuartzHaven.Engine;

/// <summary>
/// A set of toggles of which at most one is on; unless <see cref="allowSwitchOff"/>, exactly one is on once
/// any is, and clicking the one that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles)
        {
            if (t.isOn)
                return true;
        }
        return false;
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? ActiveToggle()
    {
        foreach (var t in toggles)
        {
            if (t.isOn)
                return t;
        }
        return null;
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
            return;
        toggles.Add(toggle);
        // Joining with a second toggle on leaves only the first one on.
        if (toggle.isOn && toggles.Exists(t => t != toggle && t.isOn))
            toggle.SetIsOnWithoutNotify(false);
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle) => toggles.Exists(t => t != toggle && t.isOn);

    internal void TurnOthersOff(Toggle keep)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != keep && t.isOn)
            {
                var allow = allowSwitchOff;
                allowSwitchOff = true;
                try
                {
                    t.isOn = false;
                }
                finally
                {
                    allowSwitchOff = allow;
                }
            }
        }
    }
}
