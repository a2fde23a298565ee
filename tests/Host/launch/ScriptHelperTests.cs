/*
 * Covers the helpers that scripts call on the host: building generic types and delegates, the
 * messenger in its typed and its Lua form, binary writes, transform nudges and callbacks run after
 * a wait. Some tests call the helpers from C# and others from a chunk in a bare state made by
 * Lua(), without starting a game. A HostEngine is created first wherever scene objects, frames or
 * logged errors are involved. Routines and waits advance only as host.Frames steps them.
 */
using System.Numerics;
using QuartzHaven.Engine;
using QuartzHaven.Scripting;
using SlotGameEngine;

namespace QuartzHaven.Host.Tests;

public sealed class ScriptHelperTests
{
    /// <summary>
    /// Makes a state that can see the types of the engine, the services and the host, which is what
    /// lets a chunk write names such as Host.Engine.Color. The caller disposes it.
    /// </summary>
    private static LuaEnv Lua() => new(new LuaOptions
    {
        Assemblies = [typeof(Runtime).Assembly, typeof(Services.ServiceRegistry).Assembly, typeof(XLuaManager).Assembly],
    });

    /// <summary>
    /// A target for delegates made by name: Add needs an instance, whereas Reset is private and
    /// static, so finding it takes a lookup that includes non-public static methods.
    /// </summary>
    private sealed class Scores
    {
        public List<string> Seen { get; } = new();

        public void Add(int n, string who) => Seen.Add(who + n);

        private static void Reset(int n) => StaticSeen = n;

        public static int StaticSeen;
    }

    [Fact]
    public void Generic_types_and_delegates_are_made_for_the_arities_their_families_have()
    {
        Assert.Equal(typeof(Action<int, string, float>), XLuaHelper.MakeGenericActionType(typeof(int), typeof(string), typeof(float)));
        // .NET has an Action with five parameters, but the helper refuses it. For Callback, zero
        // and three parameters work and four fail.
        Assert.Throws<ArgumentException>(() => XLuaHelper.MakeGenericActionType(typeof(int), typeof(int), typeof(int), typeof(int), typeof(int)));
        Assert.Equal(typeof(Callback), XLuaHelper.MakeGenericCallbackType());
        Assert.Equal(typeof(Callback<int, int, int>), XLuaHelper.MakeGenericCallbackType(typeof(int), typeof(int), typeof(int)));
        Assert.Throws<ArgumentException>(() => XLuaHelper.MakeGenericCallbackType(typeof(int), typeof(int), typeof(int), typeof(int)));

        var scores = new Scores();
        var add = (Callback<int, string>)XLuaHelper.CreateCallbackDelegate(scores, "Add", typeof(int), typeof(string));
        add(3, "a");
        Assert.Equal(["a3"], scores.Seen);
        // A private static method is found on the named class and bound to no target.
        var reset = (Action<int>)XLuaHelper.CreateActionDelegate(typeof(Scores), "Reset", typeof(int));
        reset(9);
        Assert.Equal(9, Scores.StaticSeen);
        // The parameter types belong to the lookup: Add exists, but not with a single string, so
        // it counts as missing just like the unknown name below.
        Assert.Throws<MissingMethodException>(() => XLuaHelper.CreateActionDelegate(scores, "Add", typeof(string)));
        Assert.Throws<MissingMethodException>(() => XLuaHelper.CreateCallbackDelegate(typeof(Scores), "Nope"));
    }

    [Fact]
    public void Scripts_make_collections_add_missing_components_and_test_destroyed_objects()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // The second AddMissingComponent must return the component that the first one added. The
        // local named alive holds the result of IsNull, so false is the right value while the node
        // exists.
        var results = lua.DoString("""
            local H = Host.XLuaHelper
            local list = H.CreateListInstance(typeof(Host.Engine.Color))
            local map = H.CreateDictionaryInstance(typeof(Host.Engine.SceneObject), typeof(Host.Engine.Transform))
            local array = H.CreateArrayInstance(typeof(Host.Engine.SceneObject), 3)
            local node = Host.Engine.SceneObject("n")
            local a = node:AddMissingComponent(typeof(Host.HUDFPS))
            local b = node:AddMissingComponent(typeof(Host.HUDFPS))
            local alive = node:IsNull()
            Host.Engine.EngineObject.DestroyImmediate(node)
            return list.Count, map.Count, array.Length, rawequal(a, b) or a == b, alive, node:IsNull()
            """);
        Assert.Equal(new object?[] { 0L, 0L, 3L, true, false, true }, results);

        var debug = new SceneObject("debug");
        debug.AddComponent<LaunchDebugUI>();
        host.Frames();
        // One frame is enough for the object carrying LaunchDebugUI to be gone.
        Assert.True(debug.IsNull());
    }

    [Fact]
    public void Listeners_of_one_signature_run_in_order_and_another_signature_fails_with_both_types_named()
    {
        using var host = new HostEngine();
        var seen = new List<string>();
        Messenger.AddListener<int>("Win", n => seen.Add("first " + n));
        Messenger.AddListener<int>("Win", n => seen.Add("second " + n));
        Messenger.Broadcast("Win", 7);
        Assert.Equal(["first 7", "second 7"], seen);

        Messenger.AddListener<int, int>("Pair", (a, b) => { });
        // The first listener fixes the signature of the event, so one taking a single int cannot
        // join a pair. The number after the backtick in the message is the count of type
        // parameters.
        var adding = Assert.Throws<ListenerException>(() => Messenger.AddListener<int>("Pair", a => { }));
        Assert.Equal(
            "Attempting to add listener with inconsistent signature for event type Pair. Current listeners have type Callback`2 and listener being added has type Callback`1",
            adding.Message);
        var broadcast = Assert.Throws<BroadcastException>(() => Messenger.Broadcast("Pair", "x"));
        Assert.Equal("Broadcasting message \"Pair\" but listeners have a different signature than the broadcaster.", broadcast.Message);

        // Kept in a variable so that the same delegate is added and then removed.
        Callback once = () => seen.Add("once");
        Messenger.AddListener("Once", once);
        Messenger.RemoveListener("Once", once);
        // Removing the last listener drops the event's entry as well, which leaves the name free
        // for another signature.
        Assert.False(Messenger.eventTable.ContainsKey("Once"));
        // A broadcast that nobody listens to must pass without an exception.
        Messenger.Broadcast("Nobody");
    }

    private sealed class AnyScene : ISceneSource
    {
        public bool TryPopulate(string sceneName, Scene target) => true;
    }

    [Fact]
    public void A_scene_load_keeps_only_the_permanent_events()
    {
        using var host = new HostEngine();
        host.Runtime.Scenes.AddSource(new AnyScene());
        var calls = 0;
        Messenger.AddListener("Kept", () => calls++);
        // Adds 100 so that a listener which wrongly survived would show up as 101 in the count
        // below.
        Messenger.AddListener("Dropped", () => calls += 100);
        Messenger.MarkAsPermanent("Kept");
        // Marking the event a second time must not list it twice, as the check of
        // permanentMessages shows.
        Messenger.MarkAsPermanent("Kept");
        host.Runtime.Scenes.Load("Lobby", SceneLoadMode.Single);
        Messenger.Broadcast("Kept");
        Messenger.Broadcast("Dropped");
        Assert.Equal(1, calls);
        Assert.Equal(["Kept"], Messenger.permanentMessages);
        // The helper object must still exist after a single-mode load, which replaces the scene.
        Assert.NotNull(SceneObject.Find("MessengerHelper"));
    }

    [Fact]
    public void Scripts_broadcast_through_registered_callback_types_with_their_numbers_converted()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        // CreateDelegate looks up the event's callback type here to wrap a Lua function, so the
        // entry must exist before a script makes its listener.
        XLuaMessenger.MessageNameTypeMap["Spin"] = typeof(Callback<int, string>);
        var results = lua.DoString("""
            local M = Host.XLuaMessenger
            local got = {}
            local listener = M.CreateDelegate("Spin", function(n, who) got[#got + 1] = who .. (n * 2) end)
            M.AddListener("Spin", listener)
            M.Broadcast("Spin", 21, "lines ")
            local unregistered = M.CreateDelegate("Unknown", function() end)
            -- An argument that does not convert is logged and arrives as the type's default.
            M.Broadcast("Spin", "not a number", "x")
            local ok, err = pcall(M.Broadcast, "Spin", "one argument short")
            M.RemoveListener("Spin", listener)
            M.Broadcast("Spin", 1, "gone")
            return table.concat(got, "|"), unregistered, ok, err
            """);
        // 21 is doubled to 42. The text that is no number arrives as 0 and gives "x0". The
        // broadcast that is one argument short fails, and the last one comes after the listener
        // was removed.
        Assert.Equal("lines 42|x0", results[0]);
        // With no registered type there is nothing to build a delegate from: the script gets nil
        // and an error is logged, but nothing is raised.
        Assert.Null(results[1]);
        Assert.Equal(false, results[2]);
        Assert.Contains("Broadcasting message \"Spin\" but listeners have a different signature", (string)results[3]!);
        var errors = HostErrors.Drain();
        Assert.Contains("You should register eventType : Unknown first!", errors);
        Assert.Contains(errors, e => e.EndsWith("Unknow cast type : System.Int32, valueObj type : System.String", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.EndsWith(":arg1 = one argument short, typeof(arg1) = System.String", StringComparison.Ordinal));

        // A script registers its own event's callback type, made from element types it names.
        var own = lua.DoString("""
            local M, H = Host.XLuaMessenger, Host.XLuaHelper
            M.MessageNameTypeMap["Bonus"] = H.MakeGenericCallbackType(typeof(Host.System.Int64), typeof(Host.System.Boolean))
            local seen
            M.AddListener("Bonus", M.CreateDelegate("Bonus", function(coins, big) seen = coins .. tostring(big) end))
            M.Broadcast("Bonus", 1200, true)
            return seen
            """);
        // The number reaches the Lua function as an integer; a float would have read 1200.0.
        Assert.Equal("1200true", own[0]);
    }

    [Fact]
    public void Typed_writes_use_each_type_s_width_and_strings_their_utf8_length()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        var stream = new MemoryStream();
        // The chunk below writes through this global into the memory stream, so the stream holds
        // just the bytes of those calls, in order.
        lua.SetGlobal("w", new BinaryWriter(stream));
        lua.DoString("""
            w:WriteString("abc")
            w:WriteBool(true) w:WriteShort(-2) w:WriteUShort(65535) w:WriteInt(1) w:WriteLong(-1)
            w:WriteFloat(1) w:WriteChar(Host.System.Char.Parse("é")) w:WriteBuffer("xyz", 1, 2)
            w:WriteString(string.rep("é", 100))
            """);
        var bytes = stream.ToArray();
        // Numbers are little-endian: 3 is the length of "abc", true is 1, -2 is FE FF, 65535 is FF
        // FF, the int takes 4 bytes, the long 8 and the float 4. The character é is written as its
        // two UTF-8 bytes, and offset 1 with count 2 picks "yz" out of "xyz". That makes 29 bytes.
        Assert.Equal(
            new byte[] { 3, 97, 98, 99, 1, 0xFE, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0x80, 0x3F, 0xC3, 0xA9, (byte)'y', (byte)'z' },
            bytes[..29]);
        // 200 bytes of text: a two-group length, low group first with its high bit set.
        Assert.Equal(new byte[] { 0xC8, 0x01 }, bytes[29..31]);
        // 29 bytes from the earlier writes, 2 for the length and 200 for the hundred two-byte
        // characters.
        Assert.Equal(231, bytes.Length);
    }

    [Fact]
    public void Nudges_add_to_x_or_y_and_the_pair_sets_both_keeping_z()
    {
        using var host = new HostEngine();
        var t = new SceneObject("reel").Transform;
        t.LocalPosition = new Vector3(0, 1, 7);
        SlotLuaUtility.TransformLocalPositionX(t, 5);
        SlotLuaUtilityMove.TransformLocalPositionX(t, 5);
        SlotLuaUtility.TransformLocalPositionY(t, 2);
        // Both classes add to the present position: x goes 0, 5, 10 and y goes from 1 to 3, while
        // z stays at 7.
        Assert.Equal(new Vector3(10, 3, 7), t.LocalPosition);
        SlotLuaUtilityMove.TransformLocalPositionXY(t, 5, 0);
        // Making the same call through the other class leaves x at 5, which shows that the pair
        // sets the position; adding would have moved it on.
        SlotLuaUtility.TransformLocalPositionXY(t, 5, 0);
        Assert.Equal(new Vector3(5, 0, 7), t.LocalPosition);
    }

    /// <summary>
    /// A routine that lasts n frames, as each null it yields waits for the next one.
    /// </summary>
    private static IEnumerator<object?> Frames(int n)
    {
        for (var i = 0; i < n; i++)
            yield return null;
    }

    [Fact]
    public void A_callback_waits_for_a_routine_s_end_a_wait_s_duration_and_otherwise_one_frame()
    {
        using var host = new HostEngine();
        var runner = new SceneObject("runner").AddComponent<CoroutineRunner>();
        var order = new List<string>();
        // YieldAndCallback gets the running routine's handle, so its callback waits for all five
        // frames. The plain string below is no kind of wait and therefore costs a single frame.
        runner.YieldAndCallback(runner.StartRoutine(Frames(5)), () => order.Add("routine"));
        runner.YieldAndCallback(new WaitSeconds(0.05f), () => order.Add("wait"));
        runner.YieldAndCallback("anything", () => order.Add("other"));
        // No callback may run inside the call itself, not even for a value that needs no real
        // waiting.
        Assert.Empty(order);
        host.Frames(1);
        Assert.Equal(["other"], order);
        host.Frames(10);
        // The 0.05 second wait must end before the five-frame routine, although the routine was
        // started first.
        Assert.Equal(["other", "wait", "routine"], order);
    }

    [Fact]
    public void Scripts_wait_through_the_runner_and_nudge_transforms_with_a_missing_callback_doing_nothing()
    {
        using var host = new HostEngine();
        using var lua = Lua();
        var errors = new List<string>();
        LoggerHelper.Instance.RegisterCustomerLoggerError(errors.Add);
        // order and reel are globals so that later chunks and GetGlobal can read them. A nil wait
        // still costs one frame, and the call with a nil callback must pass without raising.
        lua.DoString("""
            local node = Host.Engine.SceneObject("reel")
            local runner = node:AddComponent(typeof(Host.CoroutineRunner))
            order = {}
            runner:YieldAndCallback(Host.Engine.WaitSeconds(0.05), function() order[#order + 1] = "wait" end)
            runner:YieldAndCallback(nil, function() order[#order + 1] = "frame" end)
            runner:YieldAndCallback(nil, nil)
            reel = node.Transform
            local move = Host.SlotGameEngine.SlotLuaUtility
            move.TransformLocalPositionX(reel, 5)
            Host.SlotGameEngine.SlotLuaUtilityMove.TransformLocalPositionY(reel, -2)
            """);
        host.Frames(1);
        Assert.Equal("frame", lua.DoString("return table.concat(order, '|')")[0]);
        host.Frames(10);
        Assert.Equal("frame|wait", lua.DoString("return table.concat(order, '|')")[0]);
        // Looks both at errors already handed to the callback and at those still queued, so a
        // failure in the nil callback cannot go unnoticed.
        Assert.Empty(errors.Concat(HostErrors.Drain()));
        // The x nudge from one class and the y nudge from the other add up on the same transform,
        // which started at zero.
        Assert.Equal(new Vector3(5, -2, 0), ((Transform)lua.GetGlobal("reel")!).LocalPosition);
    }
}
