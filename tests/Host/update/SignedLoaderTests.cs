using System.Text;
using AssetBundles;
using kiln;
using QuartzHaven.Engine;
using QuartzHaven.Engine.Tests;
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// The loaders that open a bundle straight from an address, and the script's move into the "dynamic" folder,
/// take only the bytes that the installed version's signed list vouches for: a CRC anyone can keep is not
/// enough. Files of the device are loaded as before.
/// </summary>
public sealed class SignedLoaderTests : IDisposable
{
    private const string Theme = "themes/egypt.assetbundle";

    private const string ServedTheme = "/cdn/dynamic/105/" + Theme;

    private readonly PackedContent content = new();
    private readonly HostEngine host;
    private readonly LoopbackHttpServer server = new();
    private readonly byte[] theme;
    private readonly byte[] ui;

    public SignedLoaderTests()
    {
        // A bundle opened from memory has no byte offset, so the theme is served whole.
        content.Add("Shared", ["common.txt"]);
        content.Add("UI", ["a.txt"], ["shared.assetbundle"], offset: 333);
        content.Add("Themes/Egypt", ["intro.txt"], offset: 0, inPackage: false, version: 105);
        host = ManagerRig.Packed(content);
        theme = File.ReadAllBytes(Path.Combine(content.PublishedFolder, "dynamic", "105", "themes", "egypt.assetbundle"));
        ui = File.ReadAllBytes(Path.Combine(content.PublishedFolder, content.ResVersion, "ui_e__.assetbundle"));
    }

    public void Dispose()
    {
        server.Dispose();
        host.Dispose();
    }

    /// <summary>The bytes an address serves: the signed theme, the theme changed with its CRC kept, or another signed bundle (the UI's).</summary>
    private byte[] Served(string served) => served switch
    {
        "signed" => theme,
        "forged" => CrcForgery.Forge(theme, theme.Length / 2),
        "another signed bundle" => ui,
        _ => throw new ArgumentException(served, nameof(served)),
    };

    [Theory]
    // what the address serves, whether the older manager keeps the bundle under its hash
    [InlineData("signed", false)]
    [InlineData("forged", false)]
    [InlineData("another signed bundle", false)]
    [InlineData("signed", true)]
    [InlineData("forged", true)]
    public void The_older_managers_download_opens_a_bundle_only_as_signed(string served, bool cached)
    {
        var manager = AssetBundleManager.Instance;
        var init = manager.StartRoutine(manager.Initialize());
        Assert.True(host.RunUntil(() => init.IsDone), "the older manager never initialised");
        server.Serve(ServedTheme, Served(served));
        URLSetting.SERVER_RESOURCE_URL = server.Url("/cdn/");
        var errors = ManagerRig.CollectErrors();

        var hash = ContentHash.Of(theme);
        var download = manager.DownloadDynamicAssetBundleAsync(Theme, hash, manager.GetAssetBundleCRC(Theme), rawBytes: !cached)!;
        Assert.True(host.RunUntil(download.IsDone), "the download never ended");

        var bundle = download.assetbundle;
        var stored = Path.Combine(Application.TemporaryCachePath, "downloaded_bundles", hash.ToString());
        if (served == "signed")
        {
            Assert.NotNull(bundle);
            Assert.Null(download.error);
            Assert.Equal(cached, File.Exists(stored));
            bundle.Unload(true);
        }
        else
        {
            Assert.Null(bundle);
            var url = server.Url(ServedTheme);
            Assert.Equal("the bundle " + Theme + " from " + url + " is not one that the installed content.sig signed", download.error);
            Assert.Contains(download.error, errors());
            Assert.False(File.Exists(stored));
        }
        download.Dispose();
    }

    [Theory]
    // what the address serves ("local" is a bundle no list signed, read through a file address)
    [InlineData("signed")]
    [InlineData("forged")]
    [InlineData("another signed bundle")]
    [InlineData("local")]
    public void A_kiln_web_bundle_request_opens_only_what_the_installed_list_signed(string served)
    {
        ManagerRig.Initialise(host);
        string url;
        if (served == "local")
        {
            var writer = new BundleWriter("loose.assetbundle");
            writer.Add("Assets/AssetsPackage/Loose/a.txt", AssetKind.Text, Encoding.UTF8.GetBytes("loose"));
            var file = Path.Combine(host.DataDir, "loose.assetbundle");
            File.WriteAllBytes(file, writer.ToArray());
            url = "file://" + file;
        }
        else
        {
            server.Serve(ServedTheme, Served(served));
            url = server.Url(ServedTheme);
        }
        var request = new WebBundleRequest { url = url, name = served == "local" ? "loose.assetbundle" : Theme };
        string? seen = null;
        request.completed = r => seen = r.error ?? "";
        request.Load();
        Assert.True(host.RunUntil(() => !request.Update()), "the request never finished");

        Assert.Equal(LoadState.Loaded, request.loadState);
        if (served is "signed" or "local")
        {
            Assert.NotNull(request.assetBundle);
            Assert.Equal("", seen);
            request.assetBundle!.Unload(true);
        }
        else
        {
            Assert.Null(request.assetBundle);
            Assert.Equal("assetBundle = null: the bundle " + Theme + " from " + url + " is not one that the installed content.sig signed", request.error);
            Assert.Equal(request.error, seen);
        }
        request.Unload();
    }

    [Theory]
    // the address, what it serves, the type asked for, whether the bytes are handed out
    [InlineData(ServedTheme, "signed", "bundle", true)]
    [InlineData(ServedTheme, "forged", "bundle", false)]
    [InlineData(ServedTheme, "forged", "any", false)]
    [InlineData("/cdn/1.2.40/ui_e__.assetbundle", "another signed bundle", "bundle", true)]
    [InlineData("/cdn/1.2.40/ui_e__.assetbundle", "signed", "bundle", false)]
    [InlineData("/cdn/notes.bin", "forged", "any", true)]
    public void A_kiln_web_asset_request_hands_out_bundle_bytes_only_as_signed(string path, string served, string type, bool handedOut)
    {
        ManagerRig.Initialise(host);
        var bytes = Served(served);
        server.Serve(path, bytes);
        var url = server.Url(path);

        var request = Assets.LoadAssetAsync(url, type == "bundle" ? typeof(AssetBundle) : typeof(EngineObject))!;
        Assert.IsType<WebAssetRequest>(request);
        host.Until(request);

        if (handedOut)
        {
            Assert.Null(request.error);
            Assert.Equal(bytes, request.bytes);
        }
        else
        {
            Assert.Null(request.bytes);
            Assert.Equal("the bundle from " + url + " is not one that the installed content.sig signed", request.error);
        }
        request.Release();
    }

    [Theory]
    [InlineData("signed")]
    [InlineData("forged")]
    [InlineData("another signed bundle")]
    public void A_script_moves_a_file_into_the_dynamic_folder_only_as_the_signed_bundle(string served)
    {
        // The installed copy is the signed theme; a refused move must leave it.
        var target = AssetBundleUtility.GetPersistentDynamicFilePath(Theme);
        Assert.Equal(theme, File.ReadAllBytes(target));
        var cache = AssetBundleUtility.GetCacheDataPath("egypt.download");
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllBytes(cache, Served(served));
        var errors = ManagerRig.CollectErrors();

        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(LoggerHelper).Assembly] });
        var saved = lua.DoString("return Host.GameUtility.SaveDownloadedFile([[" + Theme + "]], [[" + cache + "]])")[0];

        Assert.Equal(served == "signed", saved);
        Assert.Equal(theme, File.ReadAllBytes(target));
        Assert.Equal(served != "signed", File.Exists(cache));
        if (served != "signed")
            Assert.Contains("SaveDownloadedFile: " + cache + " (local file) is not the bundle " + Theme + " that the installed content.sig signed", errors());
    }
}
