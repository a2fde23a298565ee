using System.Reflection;

namespace QuartzHaven.Tools.Tests.LuaApi;

public sealed class ScriptReferenceTests
{
    private static readonly Lazy<string> Reference = new(() =>
    {
        var file = typeof(ScriptReferenceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "LuaApiFile").Value!;
        Assert.True(File.Exists(file), "the build wrote no script reference at " + file);
        return File.ReadAllText(file);
    });

    [Theory]
    [InlineData("---@class Host.AssetBundles.KilnBundleManager : Host.Engine.Component\n")]
    [InlineData("---@return boolean\n---@return string assetbundleName\n---@return string assetName\nfunction Host_AssetBundles_KilnBundleManager:MapAssetPath(assetPath) end\n")]
    [InlineData("---@class Host.Vorn.NetworkManager")]
    [InlineData("function Host_Vorn_NetworkManager:CreateConnection(maxBytesOnceSent, maxReceiveBuffer) end\n")]
    [InlineData("---@class Host.Engine.SceneObject : Host.Engine.EngineObject\n")]
    [InlineData("---@class Host.XLuaManager")]
    [InlineData("---@class Host.Services.ServiceRegistry")]
    [InlineData("function Host.bytes(array) end\n")]
    [InlineData("function typeof(class) end\n")]
    [InlineData("function Host_EffectScreenBroken:OnEnable() end\nfunction Host_EffectScreenBroken:OnDisable() end\n")]
    [InlineData("function Host_RippleEffect:OnEnable() end\n")]
    public void The_build_writes_the_classes_and_members_scripts_call(string expected) =>
        Assert.Contains(expected, Reference.Value);

    [Fact]
    public void A_singleton_lists_the_instance_its_generic_base_declares()
    {
        var text = Reference.Value;
        var start = text.IndexOf("---@class Host.AssetBundles.KilnBundleManager ", StringComparison.Ordinal);
        var block = text[start..text.IndexOf("\n\n", start, StringComparison.Ordinal)];
        Assert.Contains("---@field Instance Host.AssetBundles.KilnBundleManager\n", block);
    }

    [Theory]
    [InlineData("KilnBundleManager:ReInitialize")]
    [InlineData("FillReelButton")]
    [InlineData("ResourcesVersionInfoItem")]
    [InlineData("Host.AssetBundles.AssetBundleVersionInfo")]
    [InlineData("SetVideoFrame")]
    [InlineData("Host_DebugSpineUtils:OnClickBtn")]
    [InlineData("Host_DebugSpineUtils.PathOf")]
    public void Members_hidden_from_scripts_stay_out_of_the_reference(string hidden) =>
        Assert.DoesNotContain(hidden, Reference.Value);
}
