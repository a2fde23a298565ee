using QuartzHaven.Engine;
using QuartzHaven.LocalServer.Game;
using static QuartzHaven.Desktop.Tests.Game.HeadlessGame;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>
/// Coins the starter game pays outside the store: a rewarded video's and the loading screen's tap bonus. Each is
/// granted by the real server exactly once, whatever happens to the link or the game in between.
/// </summary>
public sealed class EarnedCoinsTests : IClassFixture<PackedStarterGame>, IDisposable
{
    private const long VideoCoins = 5_000;
    private readonly HeadlessGame rig;

    public EarnedCoinsTests(PackedStarterGame game) => rig = new HeadlessGame(game);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_video_reward_earned_while_the_link_is_down_survives_the_game_being_killed_and_is_granted_once()
    {
        var server = rig.StartServer();
        using (var engine = rig.StartGame())
        {
            Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
            server.Kill();
            Assert.True(Run(engine, NoticeShown), "no notice while the server was down");
            Lua<bool>("require('Game.shop').watchVideo(); return true");
            Assert.True(Run(engine, () => Lua<long>("return #require('Game.owed').all()") == 1), "the reward was never earned");
            // On the disk at once, as a killed game leaves it; the engine's own save at the end is no part of it.
            Assert.Contains("video_reward", File.ReadAllText(Path.Combine(rig.Work, "data", "settings.json")), StringComparison.Ordinal);
            // The shop says the coins are on their way while the server cannot answer.
            Lua<bool>("require('Game.shop').open(); return true");
            Assert.True(Run(engine, () => ShownText("Status") == "Adding your coins..."), "the shop gave no sign of the coins under way");
            // The game ends here without a word: nothing after this point runs.
        }

        rig.StartServer();
        using (var engine = rig.StartGame())
        {
            Assert.True(Run(engine, () => rig.ServerAccount().Balance == Ledger.StartingBalance + VideoCoins),
                $"the server holds {rig.ServerAccount().Balance}");
            Assert.True(Run(engine, () => ShownBalance() == Ledger.StartingBalance + VideoCoins), $"the screen shows {ShownBalance()}");
            Assert.Equal(0, Lua<long>("return #require('Game.owed').all()"));
        }

        // Started once more, nothing is sent again or paid again.
        using (var engine = rig.StartGame())
        {
            Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
            Run(engine, () => false, seconds: 1);
            Assert.Equal(Ledger.StartingBalance + VideoCoins, rig.ServerAccount().Balance);
            Assert.Single(rig.ServerAccount().Orders);
        }
    }

    [Fact]
    public void The_loading_screens_tap_bonus_is_credited_once_not_again_after_a_relaunch_whose_own_bonus_starts_afresh_and_packs_sell_at_the_games_prices()
    {
        rig.StartServer();
        using var engine = rig.StartGame();
        // Taps during the download: the bonus shows its total while the content loads.
        var taps = SceneObject.FindAnyOfType<LaunchBonusComp>(includeInactive: true);
        Assert.NotNull(taps);
        taps.cur_bunus_coins = 16_800;

        Assert.True(Run(engine, () => rig.ServerAccount().Balance == Ledger.StartingBalance + 16_800, 60),
            $"the server holds {rig.ServerAccount().Balance}");
        Assert.True(Run(engine, () => ShownBalance() == Ledger.StartingBalance + 16_800), $"the screen shows {ShownBalance()}");

        Assert.Equal("16,800 coins from the loading screen are yours.", ShownText("Message"));
        Press(engine, "Yes");
        Run(engine, () => false, seconds: 1);
        Press(engine, "Settings");
        Run(engine, () => false, seconds: 1);
        Press(engine, "Relaunch");
        var launch = AssetBundles.LaunchUI.instance;
        Assert.True(Run(engine, () => FindShown("Lobby") == null && !launch.m_isLoadingDone && LaunchScene.FindNode(AssetBundles.LaunchUI.boardPath) is { ActiveInHierarchy: true }),
            "the relaunch never showed the loading screen");
        // The relaunch's loading screen downloads too, and shows the bonus as a new start's does: open to taps
        // from nothing, not the ended bonus of the last loading (greyed, "max" lit).
        launch.SetTotalABSize(5_000_000);
        var bonus = LaunchScene.FindNode(AssetBundles.LaunchUI.bonusPath)!;
        Assert.True(bonus.ActiveInHierarchy, "the relaunch's download shows no bonus");
        var shown = (Tap: bonus.Transform.Find("tap")!.SceneObject.ActiveSelf, Max: bonus.Transform.Find("max")!.SceneObject.ActiveSelf,
            Open: bonus.Transform.Find("btn")!.SceneObject.GetComponent<Button>()!.interactable, Total: bonus.Transform.Find("total_txt")!.SceneObject.GetComponent<Text>()!.text);
        Assert.Equal((true, false, true, "TOTAL PRIZES +0"), shown);
        Assert.True(Run(engine, InLobby, 60), "the lobby never came back after the relaunch");
        Run(engine, () => false, seconds: 1);
        Assert.Equal(Ledger.StartingBalance + 16_800, rig.ServerAccount().Balance);
        Assert.Single(rig.ServerAccount().Orders);

        // The shop sells at the game's own prices, not the store's fallback.
        Press(engine, "Shop");
        Run(engine, () => false, seconds: 1);
        Assert.Equal(["$0.99", "$3.99"], new[] { "Pack1", "Pack2" }.Select(p => FindShown(p)?.Transform.Find("Buy")?.SceneObject.GetComponentInChildren<Text>()?.text));
    }
}
