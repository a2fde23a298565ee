using Vorn;

namespace AssetBundles;

/// <summary>A bundle fetched on demand, as a record type; nothing fills or reads it.</summary>
public sealed class ResourcesDownloadItem
{
    public string abName = "";
    public string version = "";
    public long downloadStamp;
}

/// <summary>
/// The bundles fetched on demand that are on the device, oldest first, kept under the stored setting
/// "downloadedAB" so the oldest can be deleted when too many have gathered. Memory is the master copy;
/// every change is written through at once.
/// </summary>
public sealed class AssetBundleDynamicDownloadedInfo
{
    private const string Key = "downloadedAB";

    public readonly List<string> downloadList;

    public AssetBundleDynamicDownloadedInfo() => downloadList = PlayerPrefsX.GetStringArray(Key).Distinct(StringComparer.Ordinal).ToList();

    public void AddDownloadItem(string name)
    {
        if (downloadList.Contains(name))
            return;
        downloadList.Add(name);
        Store();
    }

    public void RemoveDownloadItem(string name)
    {
        if (downloadList.Remove(name))
            Store();
    }

    /// <summary>The names beyond the newest <paramref name="keepCount"/>, oldest first; null when there are none.</summary>
    public List<string>? GetABDownloadedDepreted(int keepCount)
    {
        if (downloadList.Count <= keepCount)
            return null;
        return downloadList.GetRange(0, downloadList.Count - Math.Max(0, keepCount));
    }

    private void Store() => PlayerPrefsX.SetStringArray(Key, downloadList.ToArray());
}
