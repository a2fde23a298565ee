using System.Buffers.Binary;
using QuartzHaven.Engine;
using QuartzHaven.LocalServer.Game;
using static QuartzHaven.Desktop.Tests.Game.HeadlessGame;

namespace QuartzHaven.Desktop.Tests.Game;

/// <summary>The starter game packed once by the real packer, as an application package and a published tree.</summary>
public sealed class PackedStarterGame : IDisposable
{
    public PackedStarterGame()
    {
        using var packer = new GameProcess(null, "qh-pack", Path.Combine(AppContext.BaseDirectory, "game"),
            "--app-version", "6.0.181", "--res-version", "1.0.0", "--package", Package,
            "--publish", Path.Combine(Served, "kestrel", "VelvetDrift", "Android5"));
        Assert.True(packer.WaitForExit(120) == 0, packer.Errors);
    }

    public string Work { get; } = Directory.CreateTempSubdirectory("qh-lostlink-").FullName;

    public string Package => Path.Combine(Work, "package");

    public string Served => Path.Combine(Work, "served");

    public void Dispose() => Directory.Delete(Work, true);
}

/// <summary>
/// The starter game's scripts in a headless engine, playing against the real game server through a relay that
/// loses the first spin on its way there or back. Whatever is lost, the spin is paid once: the server's ledger,
/// the game and the balance on the screen agree, and the host's notice dialog covers the outage.
/// </summary>
public sealed class LostLinkTests : IClassFixture<PackedStarterGame>, IDisposable
{
    private readonly HeadlessGame rig;

    public LostLinkTests(PackedStarterGame game) => rig = new HeadlessGame(game);

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(SpinCut.RequestLost, 1)]
    [InlineData(SpinCut.AnswerLost, 2)]
    [InlineData(SpinCut.AnswerHeld, 2)]
    public void A_spin_cut_off_by_a_lost_link_is_paid_exactly_once(SpinCut cut, int requestsServed)
    {
        var server = rig.StartServer();
        using var relay = new SpinCutter(rig.GamePort, cut);
        using var engine = rig.StartGame(relay.Port);

        Assert.True(Run(engine, InLobby, 60), "the lobby never showed a balance");
        PressCard(engine, "Aurora Gems");
        Assert.True(Run(engine, () => Lua<bool>("local s = require('Game.screens').current; return s.reels ~= nil and s.spinButton ~= nil")),
            "the slot never got its rules");
        Lua<bool>("""
            local s = require('Game.screens').current
            settled = 0
            local settle = s.settle
            s.settle = function(...) settled = settled + 1; return settle(...) end
            return true
            """);
        var bet = Lua<long>("local s = require('Game.screens').current; return s.rules.bets[s.bet]");

        Press(engine, "Spin");
        Assert.True(Run(engine, () => relay.HasStruck), "the spin never went out");
        if (cut == SpinCut.AnswerHeld)
        {
            // The answer is lost with the server itself; its ledger is all that remains until it comes back.
            Assert.True(Waiting(() => rig.ServerAccount().Spins.Count == 1), "the server did not record the spin");
            server.Kill();
        }
        Assert.True(Run(engine, NoticeShown), "no notice while the link was down");
        Assert.Equal("Connection lost", NoticeText("BgRoot/BgParent/WinTitle"));
        if (cut == SpinCut.AnswerHeld)
        {
            // A retry asked for while the server is away fails and leaves the notice up.
            Press(engine, "ContentRoot/ButtonTwo/Button", NoticeDialog());
            Assert.True(Run(engine, NoticeShown), "the notice went away while the server was still down");
            server = rig.StartServer();
        }

        Assert.True(Run(engine, () => Lua<long>("return settled") == 1 && !Lua<bool>("return require('Game.screens').current.busy")),
            "the spin was never settled");
        var account = rig.ServerAccount();
        var (won, paidBalance) = Answer(Assert.Single(account.Spins).Value);
        Assert.Equal(1, account.SpinCount);
        Assert.Equal(Ledger.StartingBalance - bet + won, account.Balance);
        Assert.Equal(account.Balance, paidBalance);
        Assert.Equal(requestsServed, relay.SpinsToServer);
        Assert.Equal(1, relay.SpinsToClient);
        Assert.True(Run(engine, () => ShownBalance() == account.Balance), $"the screen shows {ShownBalance()}, the server holds {account.Balance}");
        Assert.False(NoticeShown(), "the notice stayed after the link came back");
        Run(engine, () => false, seconds: 1);
        Assert.Equal(1, Lua<long>("return settled"));
        // Sends into a link whose far end has just gone, and a link that heard nothing for its keep-alive period
        // (the server away behind the relay), are the outage's own reports; nothing else is.
        string[] outage = ["WSOCKET: SendMessage Exception ", "WNetwork SOCKET: Closed .. keepalive time out"];
        var others = rig.Errors.Errors.Where(e => !outage.Any(o => e.StartsWith(o, StringComparison.Ordinal))).ToList();
        Assert.True(others.Count == 0, string.Join("\n", others));
        GC.KeepAlive(server);
    }

    [Fact]
    public void Without_the_server_the_game_says_so_keeps_the_last_balance_and_still_lets_the_player_leave()
    {
        long balance;
        using (var engine = rig.StartGame())
        {
            Assert.True(Run(engine, NoticeShown), "no notice without a server");
            Assert.Equal("Not connected", NoticeText("BgRoot/BgParent/WinTitle"));
            Assert.Equal(-1, ShownBalance());

            // The back key offers to leave above the notice, and the answer is within reach.
            Escape(engine);
            Assert.True(Run(engine, () => FindShown("Leave?") != null), "the back key did nothing under the notice");
            Run(engine, () => false, seconds: 1);
            Press(engine, "No");
            Assert.True(Run(engine, () => FindShown("Leave?") == null), "the prompt under the notice could not be answered");
            Escape(engine);
            Assert.True(Run(engine, () => FindShown("Leave?") != null), "the back key did nothing the second time");
            Escape(engine);
            Assert.True(Run(engine, () => FindShown("Leave?") == null), "the back key did not close the prompt");

            var server = rig.StartServer();
            Assert.True(Run(engine, () => !NoticeShown() && InLobby(), 30), "the game never connected");
            balance = rig.ServerAccount().Balance;
            Assert.True(Run(engine, () => ShownBalance() == balance), $"the screen shows {ShownBalance()}");
            server.Kill();
            Assert.True(Run(engine, NoticeShown), "no notice when the link dropped");
            Assert.Equal("Connection lost", NoticeText("BgRoot/BgParent/WinTitle"));
            Assert.Equal(balance, ShownBalance());
        }

        // A returning player without a link sees the balance the server last stated, not 0.
        using (var engine = rig.StartGame())
        {
            Assert.True(Run(engine, NoticeShown), "no notice without a server");
            Assert.Equal("Not connected", NoticeText("BgRoot/BgParent/WinTitle"));
            Assert.Equal(balance, ShownBalance());
        }
    }

    private static void Escape(Runtime engine)
    {
        engine.Input.Enqueue(InputEvent.KeyPress(Key.Escape));
        engine.Step(1.0 / 60);
        engine.Input.Enqueue(InputEvent.KeyRelease(Key.Escape));
        engine.Step(1.0 / 60);
    }

    /// <summary>The win and balance of a stored spin answer: id (text), win, balance, then stops and wins.</summary>
    private static (long Won, long Balance) Answer(byte[] reply)
    {
        var skip = 2 + BinaryPrimitives.ReadUInt16BigEndian(reply);
        return (BinaryPrimitives.ReadInt64BigEndian(reply.AsSpan(skip)), BinaryPrimitives.ReadInt64BigEndian(reply.AsSpan(skip + 8)));
    }
}
