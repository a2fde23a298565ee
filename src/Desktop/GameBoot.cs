using System.Collections;
using AssetBundles;
using QuartzHaven.Engine;

namespace QuartzHaven.Desktop;

/// <summary>
/// Brings up a packaged game until the full launch sequence takes over this job: the asset manager on the
/// package, the two script bundles, then a fresh Lua state and the game's start. Without a script bundle in the
/// package there is no game to start, and the caller shows the engine's demo instead.
/// </summary>
internal sealed class GameBoot : Component
{
    public static bool TryStart(Runtime runtime)
    {
        var scripts = Path.Combine(runtime.Paths.PackageFolder, "assetbundles", "gameres.assetbundle");
        if (!File.Exists(scripts))
            return false;
        new SceneObject("GameBoot").AddComponent<GameBoot>();
        // The back key reaches the scripts through this one listener.
        _ = InputEventHelp.Instance;
        return true;
    }

    protected override void OnStart() => StartRoutine(Boot());

    private static IEnumerator Boot()
    {
        var assets = KilnBundleManager.Instance;
        assets.SetRuntimeMode();
        // A round that cannot read the manifest starts another by itself, so this waits for the one that succeeds.
        assets.InitializedByCoroutine();
        while (!assets.Initialized)
            yield return null;
        yield return assets.CoLoadLuaAssetsBundle();
        var lua = XLuaManager.Instance;
        lua.Restart();
        lua.StartGame();
    }
}
