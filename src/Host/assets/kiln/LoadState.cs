namespace kiln;

public enum LoadState
{
    Init = 0,
    Loading = 1,
    Loaded = 2,
    Unload = 3,
}

/// <summary>A resident request stays loaded with nobody holding it: a bundle request, or an asset request.</summary>
public enum ResidentState
{
    None = 0,
    Bundle = 1,
    Asset = 2,
}
