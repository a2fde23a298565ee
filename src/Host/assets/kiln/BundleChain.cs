namespace kiln;

/// <summary>
/// The bundle that holds an asset or a scene, with the bundles it depends on: how the asset and scene requests
/// load them, wait for them, weigh their progress and let them go.
/// </summary>
internal static class BundleChain
{
    public static void LoadDependencies(string bundleName, List<BundleRequest> children, bool async)
    {
        foreach (var dependency in Assets.GetAllDependencies(bundleName))
        {
            if ((async ? Assets.LoadBundleAsync(dependency) : Assets.LoadBundle(dependency)) is { } child)
                children.Add(child);
        }
    }

    /// <summary>The first of the bundle and its dependencies, in load order, that is still loading or has failed.</summary>
    public static BundleRequest? FirstUnready(BundleRequest bundle, List<BundleRequest> children)
    {
        if (!bundle.isDone || bundle.HasError)
            return bundle;
        foreach (var child in children)
        {
            if (!child.isDone || child.HasError)
                return child;
        }
        return null;
    }

    /// <summary>
    /// Progress of a request that loads its bundles first (three tenths) and then its own operation (the rest);
    /// <paramref name="operation"/> is that operation's progress once it has started.
    /// </summary>
    public static float Progress(AssetRequest request, float? operation, BundleRequest? bundle, List<BundleRequest> children)
    {
        if (request.isDone)
            return 1;
        if (request._loadState == LoadState.Init)
            return 0;
        if (operation is { } own)
            return own * 0.7f + 0.3f;
        if (bundle == null)
            return 1;
        var sum = bundle.progress;
        foreach (var child in children)
            sum += child.progress;
        return sum / (children.Count + 1) * 0.3f;
    }

    public static void Release(BundleRequest? bundle, List<BundleRequest> children)
    {
        bundle?.Release();
        foreach (var child in children)
            child.Release();
        children.Clear();
    }
}
