namespace AssetBundles;

public sealed partial class AssetBundleManager
{
    /// <summary>
    /// The scripts' Lua state was dropped. Only scripts use this facade, so everything it caches was loaded for
    /// them, and a state that follows, perhaps on newer content, would be served the assets of the files it
    /// replaced: the caches, the counts and the resident set start again empty, as after its own clean-up.
    /// Objects already loaded stay usable for the scene objects that still show them.
    /// </summary>
    internal void GiveUpScriptHoldings()
    {
        // The dropped scripts' loaders: updated on, they would give back references the emptied counts never
        // held, and unload bundles the next game loads under the same names.
        prosessingAssetBundleAsyncLoader.Clear();
        prosessingAssetAsyncLoader.Clear();
        while (webRequesterQueueAB.TryDequeue(out var queued))
        {
            webRequestingAB.Remove(queued.assetbundleName);
            queued.Dispose();
        }
        // A bundle file already opening is left to arrive: with no count left it is unloaded as it comes in, so
        // no copy of it stays open to stand in the way of the next load of that name.
        EmptyCaches();
    }
}
