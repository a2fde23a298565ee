using QuartzHaven.Engine;
using QuartzHaven.Packer;

// qh-art SOURCE DEST...: every SVG under SOURCE becomes a PNG at the same place under each DEST, at the size its
// sidecar asks for; sidecars come along so the program imports the pictures as the art intends. Other files are
// copied as they are. A picture already newer than its source is left alone, so repeated builds stay quick.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: qh-art SOURCE DEST...");
    return 2;
}
var source = Path.GetFullPath(args[0]);
if (!Directory.Exists(source))
{
    Console.Error.WriteLine($"qh-art: there is no folder {source}");
    return 2;
}
try
{
    foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
    {
        var relative = Path.GetRelativePath(source, file);
        foreach (var dest in args.Skip(1))
            Bake(file, relative, Path.GetFullPath(dest));
    }
}
catch (Exception e) when (e is PackException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine("qh-art: " + e.Message);
    return 1;
}
return 0;

static void Bake(string file, string relative, string dest)
{
    var isSvg = relative.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
    var isSvgSidecar = relative.EndsWith(".svg.sprite.json", StringComparison.OrdinalIgnoreCase);
    var target = Path.Combine(dest, isSvg ? Path.ChangeExtension(relative, ".png")
        : isSvgSidecar ? relative[..^".svg.sprite.json".Length] + ".png.sprite.json" : relative);
    if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(file))
        return;
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    if (!isSvg)
    {
        File.Copy(file, target, true);
        return;
    }
    int? w = null, h = null;
    var sidecar = file + ".sprite.json";
    if (File.Exists(sidecar) && SpriteSettings.Parse(relative + ".sprite.json", File.ReadAllBytes(sidecar)).size is { } size)
        (w, h) = ((int)size.X, (int)size.Y);
    File.WriteAllBytes(target, SvgRasterizer.ToPng(relative, File.ReadAllBytes(file), w, h));
}
