namespace QuartzHaven.Engine;

/// <summary>
/// The state machines an animator runs: parameters and layers of states with transitions. In content it is
/// a configuration asset:
/// <code>
/// {"$type": "AnimatorController",
///  "parameters": [{"name": "open", "type": "Trigger"}],
///  "layers": [{"name": "Base", "entryState": "Idle", "states": [
///    {"name": "Idle", "clip": {"$asset": "anim/idle.asset.json"}, "loop": true,
///     "transitions": [{"destination": "Open", "hasExitTime": true, "exitTime": 1, "duration": 0.2,
///                      "conditions": [{"parameter": "open", "mode": "If"}]}]},
///    {"name": "Open", "clip": {"$asset": "anim/open.asset.json"}}]}]}
/// </code>
/// </summary>
public sealed class AnimatorController : ConfigAsset, IContentLoaded
{
    public List<AnimatorParameter> Parameters = new();

    public List<AnimatorLayer> Layers = new();

    void IContentLoaded.OnContentLoaded()
    {
        Parameters ??= new();
        Layers ??= new();
        Parameters.RemoveAll(static p => p == null);
        Layers.RemoveAll(static l => l == null);
    }
}

/// <summary>The kinds of animator parameters. A trigger is a switch that a transition turns off when it uses it.</summary>
public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterType Type = AnimatorParameterType.Float;

    /// <summary>The starting value; for a switch, anything but 0 is on.</summary>
    public float DefaultValue;
}
