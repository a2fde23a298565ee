using AssetBundles;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using StbImageWriteSharp;

namespace QuartzHaven.Host.Tests;

/// <summary>The asset manager called the way scripts call it.</summary>
public sealed class ManagerFromLuaTests
{
    private static byte[] Png()
    {
        var stream = new MemoryStream();
        new ImageWriter().WritePng(new byte[2 * 2 * 4], 2, 2, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    [Fact]
    public void Scripts_map_paths_to_three_results_and_read_a_loaded_text_asset()
    {
        var content = ManagerRig.Content();
        content.ExtraFiles["UI/a.png"] = Png();
        using var host = ManagerRig.Packed(content);
        ManagerRig.Initialise(host);
        using var lua = new LuaEnv(new LuaOptions
        {
            Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(KilnBundleManager).Assembly],
        });
        var results = lua.DoString("""
            local assets = Host.AssetBundles.KilnBundleManager.Instance
            local found, bundle, name = assets:MapAssetPath("UI/a.png")
            local request = assets:LoadAsset("Data/a.txt", typeof(Host.Engine.TextAsset))
            local text = request.asset.text
            request:Release()
            return found, bundle, name, text, assets.Initialized, assets:MapAssetPathExist("UI/none.png")
            """);
        Assert.Equal(new object?[] { true, "ui.assetbundle", "UI/a.png", PackedContent.TextOf("Data/a.txt"), true, false }, results);
        host.Frames(2);
        Assert.Null(AssetBundle.Find("data.assetbundle"));
    }
}
