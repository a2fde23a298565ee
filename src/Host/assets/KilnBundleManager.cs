using QuartzHaven;

namespace AssetBundles;

/// <summary>
/// The asset manager that the host and the scripts use, over the reference-counted tables of the loader.
/// Initialisation, server versions and addresses, loads, dynamic bundles and downloads each live in their own file.
/// </summary>
public sealed partial class KilnBundleManager : MonoSingleton<KilnBundleManager>
{
    public int FragmentSize = 1048576;
    public int MAX_LOAD_SIZE_PERFRAME = 10;
    public int MaxFragmentQueueLength = 10;
    public bool Initialized;
    public bool DownloadingServerVersion;
    public bool KilnLuaBundleLoaded;

    private AssetBundleCRCMapping? crcMapping;
    private AssetBundleDynamicDownloadedInfo? downloaded;
    private readonly UnlistedBundleNote unlisted = new(nameof(KilnBundleManager));

    private string? clientAppVersion;
    private string? clientResVersion;
    private string? serverAppVersion;
    private string? serverResVersion;
    private string? serverSpecialAppVersion;
    private string? serverSpecialResVersion;

    private float _connectionTimeout = 1;
    private float _socketTimeout = 1;
    private int _UWRRequestVersionTimeOut = 1;
    private int _UWRRequestCrcManifestTimeOut = 1;
}
