namespace QuartzHaven.Engine;

/// <summary>
/// Base of configuration assets: plain data that content fills the way it fills components.
/// A file gives the type and its fields: <c>{"$type": "ReelConfig", "rows": 3}</c>.
/// </summary>
public abstract class ConfigAsset : Asset
{
    protected ConfigAsset()
        : base("")
    {
    }
}
