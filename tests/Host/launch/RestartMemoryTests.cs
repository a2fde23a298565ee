/*
 * Restarts the game 200 times in one process and checks, by way of forced collections, that old
 * Lua states close and the heap stops growing.
 */
using QuartzHaven.Scripting;

namespace QuartzHaven.Host.Tests;

/// <summary>Runs alone: the heap it measures is the whole process's.</summary>
[CollectionDefinition(nameof(RestartMemoryTests), DisableParallelization = true)]
[Collection(nameof(RestartMemoryTests))]
public sealed class RestartMemoryTests
{
    [Fact]
    public void Two_hundred_restarts_leave_no_state_open_and_memory_flat()
    {
        using var host = LuaGame.Start(LuaGame.Recording);
        var lua = XLuaManager.Instance;
        var states = new List<LuaEnv>();
        long after50 = 0;
        for (var round = 0; round < 200; round++)
        {
            lua.Restart();
            lua.StartGame();
            states.Add(lua.GetLuaEnv()!);
            host.Frames();
            // True in rounds 24, 49 and so on up to 199; only the newest state may then still be
            // open.
            if (round % 25 == 24)
            {
                LuaHostTests.Collect();
                host.Frames();
                Assert.Single(states, s => !s.IsClosed);
                states.RemoveAll(s => s.IsClosed);
            }
            if (round == 49)
                after50 = Memory();
        }
        var growth = Memory() - after50;
        // The baseline is taken after 50 restarts, which leaves warm-up out; the limit is
        // 16,777,216 bytes.
        Assert.True(growth < 16 << 20, $"memory grew by {growth} bytes over 150 restarts");
    }

    private static long Memory()
    {
        LuaHostTests.Collect();
        return GC.GetTotalMemory(true);
    }
}
