/*
 * Three components each keep a dictionary from name to asset, filled from outside this code, and
 * answer a lookup with null when the name is null or has no entry, so a caller must handle null.
 */
using QuartzHaven.Engine;

namespace QuartzHaven;

/// <summary>Fonts picked by name.</summary>
public sealed class UIMultiFont : Component
{
    public Dictionary<string, Font> fontList = new();

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key.
    /// </summary>
    public Font? GetFontByName(string name) => name != null && fontList.TryGetValue(name, out var f) ? f : null;
}

/// <summary>Sprites picked by name.</summary>
public sealed class UIMultiImage : Component
{
    public Dictionary<string, Sprite> spriteList = new();

    public Sprite? GetSpriteByName(string name) => name != null && spriteList.TryGetValue(name, out var s) ? s : null;
}

/// <summary>Materials picked by name.</summary>
public sealed class UIMultiMaterial : Component
{
    public Dictionary<string, Material> materialList = new();

    public Material? GetMaterialByName(string name) => name != null && materialList.TryGetValue(name, out var m) ? m : null;
}
