/*
 * Drives failures across the boundary between Lua and host code in both directions, and checks who
 * catches them and what they carry. Each test gets a fresh Lua state with a Prototype as global p:
 * Fail throws from host code, and CallBack runs a Lua function from inside a host call. A second
 * thread forces collections from construction until Dispose, so error objects and delegates cross
 * while garbage is being collected. The looping scripts return a count of the failures they saw,
 * so one lost or misrouted error changes the asserted number.
 */
using Sample;

namespace QuartzHaven.Scripting.Tests;

/// <summary>Lua errors and host exceptions crossing each other, with the collector running on another thread.</summary>
public sealed class ErrorTests : IDisposable
{
    private readonly LuaFixture f = new();
    private readonly CollectorThread collector = new();

    /// <summary>
    /// Field initializers run before this body, so the collector is already at work when p is
    /// handed to Lua.
    /// </summary>
    public ErrorTests() => f.Lua.SetGlobal("p", new Prototype("p"));

    public void Dispose()
    {
        // The collector is stopped and joined first, so it forces no collection while the Lua
        // state and the runtime are being torn down.
        collector.Dispose();
        f.Dispose();
    }

    [Fact]
    public void TensOfThousandsOfHostErrorsUnderPcallLeaveTheProcessStanding()
    {
        // Each pass adds two: one when the message thrown by Fail comes back with its own number
        // in it, one when reading an absent member fails. That makes 2 * 30000 = 60000. The final
        // true passed to find turns pattern matching off, so the text is compared literally.
        var caught = f.Eval(@"
            local n = 0
            for i = 1, 30000 do
              local ok, e = pcall(p.Fail, p, 'boom ' .. i)
              if not ok and e:find('boom ' .. i, 1, true) then n = n + 1 end
              local ok2 = pcall(function() return p.Missing end)
              if not ok2 then n = n + 1 end
            end
            return n");
        Assert.Equal(60000L, caught);
        // Without this check the count could come out right although no collection had happened
        // during the loop.
        Assert.True(collector.Collections > 0);
    }

    [Fact]
    public void ErrorsInNestedHostLuaHostCallsReachTheRightPcall()
    {
        // Every pass goes from Lua into CallBack and back into a Lua function. There the inner
        // pcall must stop the Fail, and the later error must travel out through the host frame to
        // the outer pcall. Neither counter can pass 3000, so a sum of 6000 means both were hit on
        // every pass. CallBack hands i on as v, which is why the outer text ends in i.
        var result = f.Eval(@"
            local inner, outer = 0, 0
            for i = 1, 3000 do
              local ok, e = pcall(p.CallBack, p, function(v)
                local ok2 = pcall(p.Fail, p, 'inner')
                if not ok2 then inner = inner + 1 end
                error('outer ' .. v)
              end, i)
              if not ok and e:find('outer ' .. i, 1, true) then outer = outer + 1 end
            end
            return inner + outer");
        Assert.Equal(6000L, result);
    }

    [Fact]
    public void AnErrorObjectRaisedInACallbackReachesTheScriptsPcallAsTheSameValue()
    {
        // The raised values are a plain table, a table with __tostring, a number and false; ipairs
        // stops only at nil, so false is visited too. rawequal compares without metamethods, so
        // the caught value must be the raised one and not a copy or its text. The wrap puts pcall
        // and callback on a coroutine's stack instead of the main one.
        var result = f.Eval(@"
            local E = setmetatable({}, {__tostring = function() return 'custom text' end})
            local seen = {}
            for _, raised in ipairs({ {code = 7}, E, 42, false }) do
              local run = coroutine.wrap(function()
                return pcall(p.CallBack, p, function() error(raised) end, 1)
              end)
              local ok, e = run()
              seen[#seen + 1] = tostring(ok) .. ':' .. tostring(rawequal(e, raised))
            end
            -- A text raised later by the host is its own, never a stale object.
            local ok, e = pcall(p.Fail, p, 'custom text')
            seen[#seen + 1] = tostring(e):match('custom text$') or tostring(e)
            return table.concat(seen, ' ')");
        Assert.Equal("false:true false:true false:true false:true custom text", result);
    }

    [Fact]
    public void HostErrorsInsideCoroutinesAreCaughtThereOrEndTheCoroutine()
    {
        // The first resume catches a host error inside the coroutine and yields 1, or 0 had the
        // call succeeded. The second resume lets a host error escape, which must end the coroutine
        // and make resume return false with the message. Only when both hold does a pass add 1,
        // giving 2000.
        var result = f.Eval(@"
            local total = 0
            for i = 1, 2000 do
              local co = coroutine.create(function()
                local ok = pcall(p.Fail, p, 'in coroutine')
                coroutine.yield(ok and 0 or 1)
                p:Fail('uncaught')
              end)
              local _, first = coroutine.resume(co)
              local ok, e = coroutine.resume(co)
              if not ok and e:find('uncaught') then total = total + first end
            end
            return total");
        Assert.Equal(2000L, result);
    }

    [Fact]
    public void ErrorsInMetamethodsAreCaughtOnBothSides()
    {
        // Three routes fail per pass: a Lua __index that calls into the host, an assignment to a
        // member p lacks, and a concatenation with a host object. 3 * 5000 = 15000. The global
        // failing keeps the first table reachable for the host side below.
        var result = f.Eval(@"
            local t = setmetatable({}, { __index = function(_, k) p:Fail('no ' .. k) end })
            local n = 0
            for i = 1, 5000 do
              if not pcall(function() return t.x end) then n = n + 1 end
              if not pcall(function() p.Nope = 1 end) then n = n + 1 end
              if not pcall(function() return p .. 'x' end) then n = n + 1 end
            end
            failing = t
            return n");
        Assert.Equal(15000L, result);
        var table = Assert.IsType<LuaTable>(f.Lua.GetGlobal("failing"));
        // Indexing from the host runs the same __index with no pcall around it, so the error has
        // to surface as an exception; k is y here, hence the text "no y".
        var e = Assert.Throws<LuaScriptException>(() => table["y"]);
        Assert.Contains("no y", e.Message);
        table.Dispose();
    }

    [Fact]
    public void LuaStackOverflowAndHostLuaRecursionOverflowAreErrors()
    {
        // The addition after the inner call keeps deep from being a tail call, so every level
        // holds a Lua frame. bounce instead nests a host call in each level and so uses up host
        // stack as well; its message is only required to be non-empty.
        var result = f.Eval(@"
            local function deep(n) return 1 + deep(n + 1) end
            local ok1, e1 = pcall(deep, 0)
            local function bounce(v) return p:CallBack(bounce, v + 1) end
            local ok2, e2 = pcall(bounce, 0)
            return tostring(ok1) .. tostring(ok2) .. ':' .. tostring(e1:find('stack overflow') ~= nil) .. ':' .. tostring(#e2 > 0)");
        Assert.Equal("falsefalse:true:true", result);
        // A small evaluation shows that the state still works after both overflows were caught.
        Assert.Equal(3L, f.Eval("return 1 + 2"));
    }

    [Fact]
    public void ALuaErrorInAFunctionTheHostCallsIsAnExceptionWithTheTraceback()
    {
        // A leading @ marks the chunk name as a file name, which Lua prints bare in positions. The
        // name "chunk" further down has no @ and is therefore shown as [string "chunk"].
        f.Lua.DoString("function Broken(v) local t = nil; return t.field + v end", "@Common/Main.lua");
        var broken = f.Lua.GetFunction<Func<int, int>>("Broken")!;
        var e = Assert.Throws<LuaScriptException>(() => broken(1));
        Assert.StartsWith("Common/Main.lua:1:", e.Message);
        Assert.Contains("Broken", e.LuaTraceback);
        Assert.Contains("stack traceback", e.StackTrace);
        var syntax = Assert.Throws<LuaScriptException>(() => f.Lua.DoString("return +", "chunk"));
        Assert.Contains("[string \"chunk\"]:1:", syntax.Message);
    }

    // Members, getters and setters go through the binding's own Lua functions; the position is still the script's.
    [Theory]
    [InlineData("p:Fail('here')", "here")]
    [InlineData("local v = p.Missing", "has no member 'Missing'")]
    [InlineData("p:Missing()", "has no member 'Missing'")]
    [InlineData("p.Speed = 'fast'", "Speed")]
    [InlineData("p.Missing = 1", "Missing")]
    public void AHostErrorCarriesTheScriptsChunkNameAndLine(string line, string says)
    {
        var e = Assert.Throws<LuaScriptException>(() => f.Lua.DoString("local a = 1\n\n" + line, "@Game/Spin.lua"));
        Assert.StartsWith("Game/Spin.lua:3: ", e.Message);
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void ADelegateBuiltFromNothingOrANumberIsRefusedInsteadOfCrashingWhenInvoked()
    {
        // The string "none" selects a call with no argument at all, while 5 and the empty table
        // are passed as they are. Each refusal's text is stored where "made" would otherwise
        // stand. The delegate built from a real function then returns 2 + #"abc" = 5.
        var results = f.Lua.DoString("""
            local made = {}
            for _, arg in ipairs({ "none", 5, {} }) do
              local ok, e = pcall(function() if arg == "none" then return Host.Sample.Combine() end return Host.Sample.Combine(arg) end)
              made[#made + 1] = ok and "made" or e
            end
            local d = Host.Sample.Combine(function(a, b) return a + #b end)
            return made[1], made[2], made[3], d:Invoke(2, "abc")
            """);
        Assert.Contains("Sample.Combine(f) needs a function, got no value", (string)results[0]!);
        Assert.Contains("got number", (string)results[1]!);
        Assert.Contains("got table", (string)results[2]!);
        Assert.Equal(5L, results[3]);
    }
    /// <summary>
    /// The table's keys are the integers 1 and 2, the float 2.5 and the string x, all of which must
    /// arrive as text. Keys sorts them before joining, so the expected string does not depend on
    /// the order of the table walk.
    /// </summary>
    [Fact]
    public void NumberKeysCopiedIntoAStringKeyedMapDoNotBreakTheTableWalk()
    {
        // Reading a number key as text used to turn it into a string in the table walk's own slot, so the walk's
        // next step raised inside managed code; repeated with the collector running, that aborted the process.
        var result = f.Eval(@"
            local same = 0
            for i = 1, 5000 do
              local ok, keys = pcall(p.Keys, p, { 10, 20, [2.5] = 30, x = 40 })
              if ok and keys == '1=10,2=20,2.5=30,x=40' then same = same + 1 end
            end
            return same");
        Assert.Equal(5000L, result);
        Assert.True(collector.Collections > 0);
    }
}
