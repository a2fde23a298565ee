/*
 * Starts whole games whose scripts hide their entry points behind Lua metatables and checks that
 * the host still calls them. The Lua snippets leave traces in the engine's Settings store, and the
 * C# side reads those traces back, so the store is the channel between script and assertion.
 * Launch packs a game from two script texts, starts it and returns once its Start hook has left
 * its mark. The tests then step frames and pause the host. One test runs each script shape in
 * turn; the other lets a hook raise an error and checks the report and the frames that follow.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>
/// Games whose entry points are served through metatables, started through the whole launch: the host must find
/// what a script reading the same names would find.
/// </summary>
public sealed class ScriptShapesLaunchTests
{
    /// <summary>
    /// Adds one per call and starts from 0 when the key is missing, so the difference between two
    /// readings of 'frames' is the number of times Update ran between them.
    /// </summary>
    private const string CountFrames = "local s = Host.Engine.Settings; s.SetInt('frames', s.GetInt('frames', 0) + 1)";
    /// <summary>
    /// Launch waits for exactly "kiln true", so Start must run and must also see the global
    /// IS_USE_KILN as true; with the global unset the text would be "kiln nil" and the wait would
    /// fail.
    /// </summary>
    private const string Started = "Host.Engine.Settings.SetString('started', 'kiln ' .. tostring(IS_USE_KILN))";
    /// <summary>
    /// Works only inside a function with a parameter named paused. Elsewhere the name would be read
    /// as a global.
    /// </summary>
    private const string Heard = "Host.Engine.Settings.SetString('heard', 'pause ' .. tostring(paused))";

    /// <summary>
    /// Each row holds a label for messages, the text of Main.lua and the text of GameMain.lua. A
    /// raw table lookup misses the entry points in most shapes: in the guard row, Update lands in
    /// store and _G itself stays without it, while reading an undeclared name raises. The
    /// callable-table row also asserts what the host passes to Update: the table itself first, then
    /// a frame time of zero or more.
    /// </summary>
    public static TheoryData<string, string, string> Shapes => new()
    {
        {
            "class with a base table",
            "function Update() " + CountFrames + " end",
            "local Base = {}\nBase.__index = Base\nfunction Base.Start() " + Started + " end\n"
                + "function Base.OnApplicationPause(paused) " + Heard + " end\nGameMain = setmetatable({}, Base)"
        },
        {
            "class whose __index is a function",
            "function Update() " + CountFrames + " end",
            "local Base = {}\nfunction Base.Start() " + Started + " end\nfunction Base.OnApplicationPause(paused) " + Heard + " end\n"
                + "GameMain = setmetatable({}, { __index = function(_, k) return Base[k] end })"
        },
        {
            "guard that keeps declared names in a table of its own",
            "local store = {}\nsetmetatable(_G, { __newindex = store, __index = function(_, k)\n"
                + "  local v = store[k]\n  if v == nil then error(\"undeclared global '\" .. tostring(k) .. \"'\", 2) end\n  return v\nend })\n"
                + "function Update() " + CountFrames + " end",
            "GameMain = {}\nfunction GameMain.Start() " + Started + " end\nfunction GameMain.OnApplicationPause(paused) " + Heard + " end"
        },
        {
            "frame function served by a metatable on the globals",
            "local frame = { Update = function() " + CountFrames + " end }\nsetmetatable(_G, { __index = frame })",
            "GameMain = {}\nfunction GameMain.Start() " + Started + " end\nfunction GameMain.OnApplicationPause(paused) " + Heard + " end"
        },
        {
            "frame function and hooks that are callable tables",
            "Update = setmetatable({}, { __call = function(self, dt) assert(self == Update and dt >= 0); " + CountFrames + " end })",
            "local function callable(f) return setmetatable({}, { __call = function(_, ...) return f(...) end }) end\n"
                + "GameMain = {}\nGameMain.Start = callable(function() " + Started + " end)\n"
                + "GameMain.OnApplicationPause = callable(function(paused) " + Heard + " end)"
        },
        {
            "hook on the base class that calls back into GameMain",
            "function Update() " + CountFrames + " end",
            "local Base = {}\nfunction Base.note(paused) " + Heard + " end\nfunction Base.Start() " + Started + " end\n"
                + "function Base.OnApplicationPause(paused) GameMain.note(paused) end\nGameMain = setmetatable({}, { __index = Base })"
        },
    };

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static HostEngine Launch(string main, string gameMain)
    {
        var host = new HostEngine();
        // Copies the stock published files first, so that the two indexer entries replace its
        // scripts and leave the rest of the game as it was.
        var files = new Dictionary<string, string>(PublishedGame.Files("v1"))
        {
            ["GameRes/Common/Main.lua"] = main,
            ["GameRes/GameMain.lua"] = gameMain,
        };
        // Packing comes before the scene is built, because the launch needs the package in place
        // when it begins.
        PublishedGame.Pack(host.DataDir, files, "6.0.181", "1.0.0", host.Runtime.Paths.PackageFolder, Path.Combine(host.DataDir, "published"));
        Settings.SetString("debug_resServer", "http://127.0.0.1:1/cdn/");
        LaunchScene.Build();
        Assert.True(host.RunUntil(() => Settings.GetString("started", "") == "kiln true", 30),
            "the game never started: " + string.Join("; ", host.Sink.Texts));
        return host;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_game_whose_entry_points_come_through_metatables_starts_runs_and_hears_the_host(string shape, string main, string gameMain)
    {
        using var host = Launch(main, gameMain);
        // Read after the launch, since frames may already have been counted by then. With 4
        // counted before, the final value must be at least 34.
        var before = Settings.GetInt("frames", 0);
        host.Frames(30);
        host.Runtime.SetPaused(true);
        host.Frames(1);

        Assert.True(Settings.GetInt("frames", 0) >= before + 30, shape + ": Update was not bound");
        Assert.Equal("pause true", Settings.GetString("heard", ""));
        Assert.DoesNotContain(host.Sink.Texts, t => t.Contains("Lua exception", StringComparison.Ordinal) || t.Contains("Update err", StringComparison.Ordinal));
    }

    [Fact]
    public void A_hook_that_raises_is_reported_with_its_script_line_and_the_game_goes_on()
    {
        // The error sits on the fifth line of GameMain.lua: table, Start, hook header, Heard,
        // error. Heard runs first, so the setting is stored even though the hook then fails.
        using var host = Launch(
            "function Update() " + CountFrames + " end",
            "GameMain = {}\nfunction GameMain.Start() " + Started + " end\n"
                + "function GameMain.OnApplicationPause(paused)\n  " + Heard + "\n  error('the pause went wrong')\nend");
        host.Runtime.SetPaused(true);
        host.Frames(1);
        host.Runtime.SetPaused(false);
        host.Frames(1);
        var before = Settings.GetInt("frames", 0);
        host.Frames(10);

        Assert.Equal("pause false", Settings.GetString("heard", ""));
        var reports = host.Sink.Texts.Where(t => t.Contains("Lua exception", StringComparison.Ordinal)).ToList();
        // One report for the pause and one for the resume: the first failure must not unhook the
        // function.
        Assert.Equal(2, reports.Count);
        Assert.All(reports, r => Assert.Contains("GameMain.lua:5: the pause went wrong", r));
        Assert.True(Settings.GetInt("frames", 0) >= before + 10, "the frames stopped after the failing hook");
    }
}
