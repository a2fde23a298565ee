/*
 * Checks the Lua reference file that the build writes for script authors. Reference loads the text
 * once, and most tests look for exact fragments that must or must not appear in it. One test goes
 * further: it compares the listed classes with what a real LuaEnv exposes, then runs the reference
 * itself as Lua.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using QuartzHaven.Services;

namespace QuartzHaven.Tools.Tests.LuaApi;

public sealed class ScriptReferenceTests
{
    /// <summary>
    /// The text is loaded on first use and shared by all the test cases. Lazy also remembers an
    /// exception from this function, so a missing file fails every case that needs it with the same
    /// message.
    /// </summary>
    private static readonly Lazy<string> Reference = new(() =>
    {
        // The build records the file's path in this assembly as metadata under the key LuaApiFile.
        // Single throws if that entry is absent or doubled.
        var file = typeof(ScriptReferenceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "LuaApiFile").Value!;
        Assert.True(File.Exists(file), "the build wrote no script reference at " + file);
        return File.ReadAllText(file);
    });

    /// <summary>
    /// Rows match character for character, line feeds included. A row of several lines therefore
    /// also fixes their order and allows nothing between them, while a row without a final line
    /// feed leaves the rest of its line open.
    /// </summary>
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
    [InlineData("---@param ease Host.Engine.Ease|integer\n---@return Host.Engine.Tween\nfunction Host_Engine_Tween:SetEase(ease) end\n")]
    [InlineData("---@overload fun(self: Host.Engine.Tween, easeCurve: function): Host.Engine.Tween\n")]
    [InlineData("---@enum Host.Engine.Ease\n")]
    [InlineData("---@class Host.System.Numerics.Vector3\n")]
    [InlineData("---@overload fun(x: number, y: number, z: number): Host.System.Numerics.Vector3\n")]
    [InlineData("function Host_System_Collections_Generic_List:Add(item) end\n")]
    [InlineData("---@overload fun(...: userdata): fun(...): Host.System.Collections.Generic.List\n")]
    [InlineData("function Host_System_IO_MemoryStream:ToArray() end\n")]
    [InlineData("function Host_System_IO_MemoryStream:Seek(offset, loc) end\n")]
    [InlineData("---@param bytes userdata|string\n")]
    [InlineData("---@field UTF8 Host.System.Text.Encoding\n")]
    public void The_build_writes_the_classes_and_members_scripts_call(string expected) =>
        Assert.Contains(expected, Reference.Value);

    [Fact]
    public void A_singleton_lists_the_instance_its_generic_base_declares()
    {
        var text = Reference.Value;
        // The space after the name keeps a longer class name with the same beginning from
        // matching.
        var start = text.IndexOf("---@class Host.AssetBundles.KilnBundleManager ", StringComparison.Ordinal);
        // A class block ends at the first blank line, so the Instance field must stand in this
        // class's own block and carry its type, not that of the generic base.
        var block = text[start..text.IndexOf("\n\n", start, StringComparison.Ordinal)];
        Assert.Contains("---@field Instance Host.AssetBundles.KilnBundleManager\n", block);
    }

    [Fact]
    public void The_reference_runs_as_Lua_and_every_class_it_lists_is_one_a_script_reaches()
    {
        var text = Reference.Value;
        // The environment gets the engine, services and scripting assemblies, since a class from
        // an assembly left out could be reported as missing.
        using var lua = new LuaEnv(new LuaOptions { Assemblies = [typeof(Runtime).Assembly, typeof(ServiceRegistry).Assembly, typeof(XLuaManager).Assembly] });
        // Read the binding's own tables first: running the reference replaces the global Host with its own.
        var names = Regex.Matches(text, @"^---@(?:class|enum) Host\.(\S+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
        // If the pattern stopped matching, the list would be empty and the reachability check
        // would pass without testing anything. This floor prevents that.
        Assert.True(names.Count > 600, $"only {names.Count} classes");
        // Each name is followed part by part from Host: "Engine.Ease" reads Host.Engine and then
        // Ease. The "v and" stops the walk at the first nil, so an absent namespace counts as
        // missing instead of raising an error.
        var missing = lua.DoString("local missing = {}\nfor _, name in ipairs({" + string.Join(", ", names.Select(n => $"\"{n}\"")) + """
            }) do
              local v = Host
              for part in name:gmatch("[^.]+") do v = v and v[part] end
              if v == nil then missing[#missing + 1] = name end
            end
            return table.concat(missing, ", ")
            """, "reach")[0];
        // The names come back as one joined string, so a failure shows which classes cannot be
        // reached.
        Assert.Equal("", missing);

        lua.DoString(text, "host.lua");
        // Host now means the tables the reference built, so these checks prove that running it
        // defines classes, enum values and generic members.
        Assert.Equal(true, lua.DoString("""
            return type(Host.Engine.SceneObject) == "table" and Host.Engine.Ease.Linear == 0
              and type(Host.System.Text.Encoding) == "table" and type(Host.System.Collections.Generic.List.Add) == "function"
            """)[0]);
    }

    /// <summary>
    /// The check is a plain substring search. "FillReelButton" is banned anywhere in the text,
    /// while "KilnBundleManager:ReInitialize" bans one method of a class that stays listed.
    /// </summary>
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
