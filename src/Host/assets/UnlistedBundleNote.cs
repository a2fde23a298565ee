namespace AssetBundles;

/// <summary>
/// Says once per bundle that a download names a bundle the installed catalogue does not list. Such a download
/// goes out under version 0 and CRC 0 and can only fail; without this line only its error text would tell.
/// </summary>
internal sealed class UnlistedBundleNote(string manager)
{
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    public void Check(AssetBundleCRCMapping? catalogue, string name)
    {
        if (catalogue != null && catalogue.assetbundleLookup.ContainsKey(name))
            return;
        if (told.Add(name))
            QuartzHaven.Logger.LogError(manager + ": the catalogue does not list the bundle " + name + ", so its download has no version or CRC to go by");
    }
}
