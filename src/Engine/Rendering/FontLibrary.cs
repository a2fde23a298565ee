namespace QuartzHaven.Engine;

/// <summary>
/// The fonts the engine brings: a Latin face with a wide fallback for Chinese and other scripts. They are
/// looked for beside the program first ("fonts" under the base folder), then in the system font folders.
/// </summary>
public static class FontLibrary
{
    private sealed class Holder
    {
        public Font? Default;
        public bool Looked;
    }

    private static readonly EngineSlot<Holder> holder = new(() => new Holder());

    private static readonly string[] SystemFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/truetype/droid",
    ];

    /// <summary>The default UI font with its fallback attached; null when neither file can be found.</summary>
    public static Font? Default
    {
        get
        {
            var h = holder.Value;
            if (!h.Looked)
            {
                h.Looked = true;
                h.Default = Load("DejaVuSans.ttf");
                var fallback = Load("DroidSansFallbackFull.ttf");
                if (h.Default == null)
                    h.Default = fallback;
                else if (fallback != null)
                    h.Default.Fallbacks.Add(fallback);
                if (h.Default == null)
                    Log.Error("no UI font found: DejaVuSans.ttf and DroidSansFallbackFull.ttf are missing from the program's fonts folder and the system");
            }
            return h.Default;
        }
    }

    /// <summary>Reads a font file by name from the program's fonts folder or the system folders; null when absent.</summary>
    public static Font? Load(string fileName)
    {
        var path = Locate(fileName);
        return path == null ? null : new Font(Path.GetFileNameWithoutExtension(fileName), File.ReadAllBytes(path)).Bundled();
    }

    public static string? Locate(string fileName)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts", fileName);
        if (File.Exists(beside))
            return beside;
        foreach (var folder in SystemFolders)
        {
            var path = Path.Combine(folder, fileName);
            if (File.Exists(path))
                return path;
        }
        return null;
    }
}
