using QuartzHaven.Engine;
using static QuartzHaven.Desktop.Tests.Game.HeadlessGame;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>
/// The ball drop's physics in the starter game's own popup: whatever pocket the server picks, and wherever the
/// ball starts, it comes to rest in that pocket, and the prize is shown only once it rests there.
/// </summary>
public sealed class BallDropTests : IClassFixture<PackedStarterGame>, IDisposable
{
    private const float Left = -300;
    private const float Width = 600f / 7;
    private readonly HeadlessGame rig;

    public BallDropTests(PackedStarterGame game) => rig = new HeadlessGame(game);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_ball_rests_in_the_pocket_that_is_paid_whichever_is_picked()
    {
        rig.StartServer();
        using var engine = rig.StartGame();
        Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
        // The server's pick is the test's: each play answers at once with the pocket asked for.
        Lua<bool>("""
            local bonus = require('Game.bonus')
            bonus.play = function(game, onPrize) onPrize(picked, 100 * picked, 1000) end
            require('Game.balldrop').open()
            return true
            """);
        Step(engine, 60);

        var missed = new List<string>();
        for (var pocket = 1; pocket <= 7; pocket++)
        {
            for (var seed = 1; seed <= 6; seed++)
            {
                Lua<bool>($"picked = {pocket}; math.randomseed({pocket * 100 + seed}); return true");
                Press(engine, "Drop");
                var (rest, shownEarly) = Drop(engine);
                if (rest != pocket || shownEarly)
                    missed.Add($"picked {pocket} (seed {seed}): rests in {rest}{(shownEarly ? ", prize shown before it rested" : "")}");
            }
        }
        Assert.True(missed.Count == 0, string.Join("\n", missed));
    }

    [Fact]
    public void A_play_refused_for_want_of_plays_says_so_in_one_plain_sentence()
    {
        rig.StartServer();
        using var engine = rig.StartGame();
        Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
        // A new account holds two plays; the third is refused by the real server.
        Lua<bool>("for _ = 1, 3 do require('Game.bonus').play('ball', function() end) end return true");
        Assert.True(Run(engine, () => ShownText("Message") != null), "the refusal was never shown");
        Assert.Equal("No bonus play left: spin to earn one.", ShownText("Message"));
    }

    private static void Step(Runtime engine, int frames)
    {
        for (var i = 0; i < frames; i++)
            engine.Step(1.0 / 60);
    }

    /// <summary>Steps one drop to its result; the pocket the ball then rests in (0 when no result came), and whether the prize showed first.</summary>
    private static (int Pocket, bool ShownEarly) Drop(Runtime engine)
    {
        var shownEarly = false;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            engine.Step(1.0 / 60);
            var ball = FindShown("Ball");
            if (ball == null || string.IsNullOrEmpty(ShownText("Result")))
                continue;
            var body = ball.GetComponent<Rigidbody2D>()!;
            shownEarly |= body.Simulated && body.Velocity.Length() > 5;
            // It stays where it came to rest.
            Step(engine, 30);
            var x = ((UiTransform)ball.Transform).AnchoredPosition.X;
            return ((int)MathF.Floor((x - Left) / Width) + 1, shownEarly);
        }
        return (0, shownEarly);
    }
}
