/*
 * Takes a skeleton through the whole route from JSON source to a playing graphic. PackSource packs
 * it with its atlas, the catalogue gives the offset for loading the bundle, and a SkeletonGraphic
 * under a Canvas plays it while the runtime is stepped by hand. Bone rotation, mesh area and
 * texture width are then compared with values from the JSON.
 */
using System.Globalization;
using QuartzHaven.Engine;

namespace QuartzHaven.Tools.Tests;

/// <summary>A skeleton written as content, packed, loaded from its bundle and played in a canvas.</summary>
public sealed class SkeletonPackTests
{
    [Fact]
    public void A_packed_skeleton_with_its_atlas_loads_and_plays()
    {
        using var source = new PackSource();
        source.Write("Effects/coin/atlas.png", PackSource.Png(8, 4));
        source.Write("Effects/coin/coin.asset.json", """
            {"$type": "SkeletonData",
             "bones": [{"name": "root"}, {"name": "coin", "parent": "root", "position": [0, 10]}],
             "slots": [{"name": "face", "bone": "coin", "attachment": "face",
                        "attachments": {"face": {"texture": {"$asset": "Effects/coin/atlas.png"}, "region": [0, 0, 4, 4], "size": [32, 32]}}}],
             "animations": [{"name": "flip", "bones": [{"bone": "coin",
                "rotate": [{"time": 0, "value": 0}, {"time": 0.5, "value": 180, "curve": "Stepped"}, {"time": 1, "value": 0}]}]}]}
            """);
        var package = Path.Combine(source.Root, "package");
        var (code, _, error) = source.Pack(package);
        Assert.True(code == 0, error);

        using var engine = new Runtime(new RuntimeOptions { ScreenWidth = 200, ScreenHeight = 200 });
        var content = Path.Combine(package, "assetbundles");
        var line = File.ReadAllLines(Path.Combine(content, "assetbundles_obfuscate_crc.list")).Single(l => l.StartsWith("effects.assetbundle,", StringComparison.Ordinal));
        // The bundle name is still field 0 of this line, so the offset is field 6.
        var offset = ulong.Parse(line.Split(',')[6], CultureInfo.InvariantCulture);
        var bundle = AssetBundle.LoadFromFile(Path.Combine(content, "effects.assetbundle"), 0, offset)!;
        var data = bundle.LoadAsset<SkeletonData>("Effects/coin/coin.asset.json")!;

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var graphic = new SceneObject("coin").AddComponent<SkeletonGraphic>();
        graphic.Transform.SetParent(canvas.Transform, false);
        graphic.skeletonDataAsset = data;
        graphic.startingAnimation = "flip";
        // 36 frames of 1/60 second reach 0.6 seconds, past the key at 0.5. That key is stepped, so
        // the rotation holds at exactly 180 until 1.0 and can be compared without tolerance.
        engine.StepFrames(36, 1.0 / 60);
        Assert.Equal(180, graphic.Skeleton!.FindBone("coin")!.Rotation);
        // The area follows the attachment's size of 32 by 32, not its 4 by 4 atlas region, and
        // turning the bone does not change it.
        Assert.Equal(32 * 32, graphic.Mesh.Area(), 1);
        // A width of 8 shows that the graphic draws from the whole atlas and not from a cropped
        // copy.
        Assert.Equal(8, ((Texture2D)graphic.MainTexture!).Width);
    }
}
