namespace QuartzHaven.Engine;

/// <summary>Base of loadable content: texts, textures, sprites, fonts, clips, shaders, materials, templates.</summary>
public abstract class Asset : EngineObject
{
    protected Asset(string name)
        : base(name)
    {
    }

    internal override void DestroyNow()
    {
        IsDestroyed = true;
        Release();
    }

    /// <summary>Frees what the asset holds; called once when it is destroyed or its bundle unloads it.</summary>
    protected virtual void Release() { }
}
