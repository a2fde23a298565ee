/*
 * Checks that listeners registered by a dropped game's scripts are gone after a relaunch, while
 * one added by the host stays. Each start of the game raises "runs", adds two listeners that
 * append that number to "heard", clears "heard", broadcasts both events and finally writes
 * "started". A listener left over from an earlier run would therefore add its older number to the
 * text.
 */
using QuartzHaven.Engine;

namespace QuartzHaven.Host.Tests;

/// <summary>Messenger listeners that a game's scripts leave behind when the player relaunches.</summary>
public sealed class RelaunchListenerTests
{
    private static readonly Dictionary<string, string> Game = new()
    {
        ["GameRes/Common/Main.lua"] = RelaunchRig.RelaunchingMain,
        // Every start listens to a permanent event and an ordinary one, never removing either, then broadcasts.
        ["GameRes/GameMain.lua"] = """
            GameMain = {}
            function GameMain.Start()
              local E = Host.Engine
              local M, H = Host.XLuaMessenger, Host.XLuaHelper
              local run = E.Settings.GetInt("runs", 0) + 1
              E.Settings.SetInt("runs", run)
              M.MessageNameTypeMap["Coins"] = H.MakeGenericCallbackType(typeof(Host.System.Int64))
              Host.Messenger.MarkAsPermanent("Coins")
              local function heard(c) E.Settings.SetString("heard", E.Settings.GetString("heard", "") .. run .. " ") end
              M.AddListener("Coins", M.CreateDelegate("Coins", heard))
              M.AddListener("Spin", M.CreateDelegate("Coins", heard))
              E.Settings.SetString("heard", "")
              M.Broadcast("Coins", 5)
              M.Broadcast("Spin", 1)
              E.Settings.SetInt("started", run)
            end
            """,
    };

    [Fact]
    public void A_relaunched_game_s_broadcasts_reach_only_its_own_listeners_not_the_dropped_games()
    {
        using var rig = new RelaunchRig(Game);
        var host = rig.Host;
        Assert.True(host.RunUntil(() => Settings.GetInt("started", 0) == 1, 20), "the game never started");
        // A listener of the host's own stays through relaunches.
        var hostHeard = 0;
        // The type must be Callback<long>, because the script registers Coins with Int64 and
        // listeners of one event must share a signature.
        XLuaMessenger.AddListener("Coins", (Callback<long>)(_ => hostHeard++));

        for (var run = 2; run <= 3; run++)
        {
            RelaunchRig.Relaunch();
            Assert.True(host.RunUntil(() => Settings.GetInt("started", 0) == run, 20), "relaunch " + run + " never started the game");
            // Coins and Spin each reach the current listener once, so run 2 gives "2 2 ". A
            // surviving listener of run 1 would add "1 ".
            Assert.Equal(run + " " + run + " ", Settings.GetString("heard", ""));
        }
        // The host's listener was added after the first start, so it hears one Coins broadcast
        // from each of the two relaunches.
        Assert.Equal(2, hostHeard);
        // The two entries are the host's listener and that of the current game.
        Assert.Equal(2, Messenger.eventTable["Coins"]!.GetInvocationList().Length);
    }
}
