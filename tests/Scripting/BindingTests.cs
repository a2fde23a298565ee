/*
 * Runs small Lua chunks against host objects and compares what comes back, covering member access,
 * overloads, structs, delegates, events, collections, framework types and engine types. Eval gives
 * the chunk's result as a host value, while SetGlobal and GetGlobal pass objects across directly,
 * so a test can look at the same state from both sides. Many chunks fold several checks into one
 * sum or string; when one fails, work out each term to find the part that broke.
 */
using System.Numerics;
using QuartzHaven.Engine;
using Sample;

namespace QuartzHaven.Scripting.Tests;

public sealed class BindingTests : IDisposable
{
    /// <summary>
    /// A new fixture for each test case, so Lua globals set by one test do not reach the next.
    /// </summary>
    private readonly LuaFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Expected values carry their type: Lua integers come back as long and floats as double. The
    /// two Move calls give X = 2.5 and Y = 3, hence 5.5, and the Sum calls give 0 + 1 + 6 + 9 = 16,
    /// with a table filling the parameter list. 9007199254740993 is 2^53 + 1, which a double cannot
    /// hold, so it shows that large integers cross without being turned into floats.
    /// </summary>
    [Theory]
    [InlineData("return Host.Sample.Prototype('a').Name", "a")]
    [InlineData("local p = Host.Sample.Prototype(); p:Move(1.5, 2); p:Move(1, 1); return p.X + p.Y", 5.5)]
    [InlineData("return Host.Sample.Prototype.Static(3)", "static 3")]
    [InlineData("return Host.Sample.Prototype.Label", "proto")]
    [InlineData("return Host.Sample.Prototype.Instance == Host.Sample.Prototype.Instance", true)]
    [InlineData("local p = Host.Sample.Prototype(); p.Speed = 2.5; return p.Speed * 2", 5.0)]
    [InlineData("local p = Host.Sample.Prototype(); return p.Fixed", 7L)]
    [InlineData("local p = Host.Sample.Prototype(); return p[4]", 40L)]
    [InlineData("local p = Host.Sample.Prototype(); return p:Kind(1) .. p:Kind(1.5) .. p:Kind('x') .. p:Kind(p)", "intdoublestringprototype")]
    [InlineData("local p = Host.Sample.Prototype(); return p:Sum() + p:Sum(1) + p:Sum(1, 2, 3) + p:Sum({4, 5})", 16L)]
    [InlineData("local p = Host.Sample.Prototype(); return p:Greet('bob') .. '/' .. p:Greet('ann', 'hi')", "hello bob/hi ann")]
    [InlineData("local p = Host.Sample.Prototype(); local ok, v, calls = p:TryParse('12', 0); return tostring(ok) .. v .. calls", "true121")]
    [InlineData("local p = Host.Sample.Prototype(); p.Big = 9007199254740993; return p.Big", 9007199254740993L)]
    [InlineData("return Host.Sample.Mode.Spin + Host.Sample.Mode.Stop", 11L)]
    [InlineData("local p = Host.Sample.Prototype(); p.Mode = 6; return p.Mode == Host.Sample.Mode.Stop and p:Next(5)", 6L)]
    [InlineData("return Host.Sample.Prototype.Inner().Value", 42L)]
    [InlineData("local p = Host.Sample.Prototype('abc'); return p:Shout('!')", "ABC!")]
    [InlineData("local B = Host.Sample.Box(typeof(Host.System.String)); local b = B(); b.Value = 'x'; return b.Value", "x")]
    [InlineData("return Host.Sample.Invisible == nil and Host.Nope == nil and Host.Sample.Nope == nil", true)]
    [InlineData("local p = Host.Sample.Prototype(); return p:Count({1, 2, 3}) + p:CountList({'a'})", 4L)]
    [InlineData("return Host.Sample.Prototype():Keys({b = 2, a = 1})", "a=1,b=2")]
    [InlineData("return typeof(Host.Engine.SceneObject).FullName", "QuartzHaven.Engine.SceneObject")]
    public void ScriptsReachHostMembers(string chunk, object expected) => Assert.Equal(expected, f.Eval(chunk));

    [Theory]
    [InlineData("Host.Sample.Prototype():Nope()", "Sample.Prototype has no member 'Nope'")]
    [InlineData("Host.Sample.Prototype().Secret = 1", "Sample.Prototype has no member 'Secret'")]
    [InlineData("Host.Sample.Prototype.Nope()", "Sample.Prototype has no member 'Nope'")]
    [InlineData("Host.Sample.Prototype():Fail('boom')", "chunk\"]:1: boom")]
    [InlineData("Host.Sample.Prototype():Move('a', 1)", "number expected, got string")]
    [InlineData("Host.Sample.Prototype().Move(1, 2)", "bad self")]
    [InlineData("Host.Sample.Prototype().Fixed = 2", "Sample.Prototype.Fixed cannot be set")]
    [InlineData("Host.Engine.Runtime.Current:Dispose()", "Engine.Runtime has no member 'Dispose'")]
    [InlineData("Host.Engine.Runtime.Current:StepFrames(1)", "Engine.Runtime has no member 'StepFrames'")]
    [InlineData("Host.Engine.Runtime()", "Engine.Runtime")]
    public void MistakesBecomeLuaErrorsThatNameTheMember(string chunk, string expected)
    {
        var e = Assert.Throws<LuaScriptException>(() => f.Lua.DoString(chunk));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void AHostObjectIsOneLuaValueEachTimeItCrosses()
    {
        var p = new Prototype();
        f.Lua.SetGlobal("p", p);
        Assert.Equal(true, f.Eval("local a = p; return rawequal(a, Host.Sample.Prototype.Instance) == false and rawequal(p, p)"));
        // The same object goes in under a second name. rawequal skips any equality the binding
        // defines, so both globals must hold the very same Lua value.
        f.Lua.SetGlobal("q", p);
        Assert.Equal(true, f.Eval("return rawequal(p, q)"));
        Assert.Same(p, f.Lua.GetGlobal("q"));
    }

    [Fact]
    public void StructsAreValuesThatScriptsReadWriteAndConstruct()
    {
        var result = f.Eval(@"
            local V = Host.System.Numerics.Vector3
            local p = Host.Sample.Prototype()
            local v = V(1, 2, 3)
            v.X = 10
            p.Position = v
            local back = p.Position
            back.Y = 99 -- a copy: the object keeps its value
            local c = p:Tint(Host.Engine.Color(1, 0, 0, 1))
            local zero = V()
            return p.Position.X + p.Position.Y + c.A + c.R + zero.Z + Host.Engine.Rect(1, 2, 3, 4).XMax");
        // The terms in order: X is 10 as set before the assignment, Y stays 2 because 99 went to a
        // copy, the tint gives alpha 0.5 and red 1, an empty constructor gives 0, and XMax is 1 +
        // 3 = 4, in total 17.5. The last argument is the number of decimals compared.
        Assert.Equal(10 + 2 + 0.5 + 1 + 0 + 4, (double)result!, 4);
        Assert.Equal(true, f.Eval("return Host.System.Numerics.Vector2(1, 2) == Host.System.Numerics.Vector2(1, 2)"));
    }

    [Fact]
    public void FunctionsBecomeDelegatesAndEventsTakeAddAndRemove()
    {
        var p = new Prototype();
        f.Lua.SetGlobal("p", p);
        f.Lua.DoString(@"
            got = nil
            p.ReceivePkgHandle = function(payload) got = Host.bytes(payload) end
            p.Combiner = function(a, b) return a + #b end
            seen = 0
            handler = function(v) seen = seen + v end
            p.Changed:Add(handler)
            p.Changed:Add(handler)");
        // The bytes 104 and 105 are "hi" in ASCII; Host.bytes turns the host array into a Lua
        // string.
        p.ReceivePkgHandle!([104, 105]);
        Assert.Equal("hi", f.Lua.GetGlobal("got"));
        Assert.Equal(5, p.Combiner!(2, "abc"));
        p.Raise(3);
        // The handler was added twice, so raising 3 runs it twice and gives 6.
        Assert.Equal(6L, f.Lua.GetGlobal("seen"));
        f.Lua.DoString("p.Changed:Remove(handler); p.Changed:Remove(handler)");
        // Removal works only if the same Lua function yields an equal delegate each time;
        // otherwise Remove would find no match and the handlers would stay.
        Assert.Equal(0, p.Handlers);
        Assert.Equal(14L, f.Eval("return p:CallBack(function(v) return v * 2 end, 7)"));
    }

    [Fact]
    public void HostCollectionsIndexFromZeroAndWorkWithPairs()
    {
        var result = f.Eval(@"
            local p = Host.Sample.Prototype()
            local list, bytes, map = p:Numbers(), p:Payload(), p:Map()
            local s = list[0] + list[2] + list.Count + #list + bytes.Length + bytes[4]
            for i, v in pairs(list) do s = s + i * 1000 + v end
            local keys = ''
            for k, v in pairs(map) do keys = keys .. k .. v end
            return s .. ':' .. keys .. ':' .. map['b'] .. tostring(map['zz']) .. ':' .. #Host.bytes(bytes) .. ':' .. p:Length('abc')");
        // The sum is 10 + 30 + 3 + 3 + 5 + 255 = 306 before the loop. The loop adds the indexes 0,
        // 1 and 2 times 1000 and the values 10, 20 and 30, giving 3366. Indexes starting at one
        // would add 6000 instead of 3000. A missing map key reads as nil.
        Assert.Equal($"{10 + 30 + 3 + 3 + 5 + 255 + 3000 + 60}:a1b2:2nil:5:3", result);
    }

    [Fact]
    public void FrameworkObjectsTheHostHandsOutWork()
    {
        var result = f.Eval(@"
            local ms = Host.System.IO.MemoryStream()
            local w = Host.System.IO.BinaryWriter(ms)
            w:Write(7)
            w:Write('hi')
            w:Flush()
            ms.Position = 0
            local r = Host.System.IO.BinaryReader(ms)
            local list = Host.System.Collections.Generic.List(typeof(Host.System.Int32))()
            list:Add(4)
            local d = Host.System.Collections.Generic.Dictionary(typeof(Host.System.String), typeof(Host.System.Int32))()
            d:Add('k', 5)
            return r:ReadInt32() + list[0] + d['k'] + #r:ReadString()");
        // The 7 must be written as a 32-bit integer. As a 64-bit one, its upper zero bytes would
        // be read as the length of the string, and the total would be 16 instead of 18.
        Assert.Equal(7L + 4 + 5 + 2, result);
    }

    [Fact]
    public void EngineTypesWorkFromScripts()
    {
        var result = f.Eval(@"
            local node = Host.Engine.SceneObject('wheel')
            node.Transform.LocalPosition = Host.System.Numerics.Vector3(1, 2, 3)
            Host.Engine.Settings.SetInt('setting_music', 4)
            return node.Name .. node.Transform.LocalPosition.Z .. Host.Engine.Settings.GetInt('setting_music')");
        // Z is a float and prints as "3.0", while the setting is an integer and prints as "4",
        // which together make "3.04".
        Assert.Equal("wheel3.04", result);
        Assert.Equal(4, Settings.GetInt("setting_music"));
        // Single also fails if the script's constructor made no root of that name, or more than
        // one.
        Assert.Equal(new Vector3(1, 2, 3), f.Runtime.Scenes.AllRoots().Single(r => r.Name == "wheel").Transform.LocalPosition);
    }
}
