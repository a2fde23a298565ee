/*
 * Plays the slot game through its network protocol and checks the money rules. Server wires a
 * SlotGame over a Ledger to a GamePort, and the nested Player sends framed requests and reads the
 * answers. Requests that move coins carry an id, and repeating an id must return the first answer
 * without paying again. The ledger's state lives in a file in the test's own folder, so a second
 * Server call within a test acts as a restart. The last test checks SlotRules directly, without a
 * server.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QuartzHaven.LocalServer;
using QuartzHaven.LocalServer.Game;

namespace QuartzHaven.Tools.Tests.LocalServer;

public sealed class SlotGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so accounts are not shared
    /// between tests.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("qh-slotgame-").FullName;

    private string StateFile => Path.Combine(folder, "accounts.json");

    public void Dispose() => Directory.Delete(folder, true);

    private sealed class Player : IDisposable
    {
        private readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = 5000 };

        public static async Task<Player> Connect(GamePort port)
        {
            var player = new Player();
            await player.socket.ConnectAsync(IPAddress.Loopback, port.Port);
            return player;
        }

        /// <summary>
        /// Sends one request and blocks for one frame, which it takes as the answer. The first two
        /// bytes of the payload are the kind and the rest is the body, so callers can tell a
        /// refusal by its kind.
        /// </summary>
        public (ushort Kind, byte[] Body) Ask(ushort kind, BodyWriter body)
        {
            var bytes = body.ToArray();
            var frame = new byte[6 + bytes.Length];
            BinaryPrimitives.WriteInt32BigEndian(frame, 2 + bytes.Length);
            BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), kind);
            bytes.CopyTo(frame, 6);
            socket.Send(frame);
            var payload = Read(BinaryPrimitives.ReadInt32BigEndian(Read(4)));
            return (BinaryPrimitives.ReadUInt16BigEndian(payload), payload[2..]);
        }

        private byte[] Read(int count)
        {
            var data = new byte[count];
            for (var got = 0; got < count;)
            {
                var n = socket.Receive(data, got, count - got, SocketFlags.None);
                if (n == 0)
                    throw new IOException("closed");
                got += n;
            }
            return data;
        }

        /// <summary>
        /// The login answer holds a single whole number, the balance. Logging in again is therefore
        /// how the tests read the current balance.
        /// </summary>
        public long LogIn(string device)
        {
            var (kind, body) = Ask(SlotGame.Login, new BodyWriter().Text(device));
            Assert.Equal(SlotGame.Login, kind);
            return new BodyReader(body).Whole();
        }

        public void Dispose() => socket.Dispose();
    }

    /// <summary>
    /// Creates a new Ledger over the same StateFile each time, so whatever a later server knows
    /// must have come from disk.
    /// </summary>
    private async Task<GamePort> Server()
    {
        var port = new GamePort();
        new SlotGame(new Ledger(StateFile)).Register(port);
        port.Start();
        return port;
    }

    [Fact]
    public async Task A_retried_spin_is_answered_again_but_paid_once_and_the_balance_survives_a_restart()
    {
        long afterSpin;
        byte[] firstAnswer;
        await using (var port = await Server())
        {
            using var player = await Player.Connect(port);
            Assert.Equal(Ledger.StartingBalance, player.LogIn("device-a"));
            var (kind, body) = player.Ask(SlotGame.Spin, new BodyWriter().Text("spin-1").Whole(500));
            Assert.Equal(SlotGame.Spin, kind);
            firstAnswer = body;
            // Fields have to be read in the order they were written: id, coins won, balance after
            // the spin, then the reel stops as a string of digits.
            var reader = new BodyReader(body);
            Assert.Equal("spin-1", reader.Text());
            var won = reader.Whole();
            afterSpin = reader.Whole();
            // Each digit is one reel's stop, so "01100" becomes 0, 1, 1, 0, 0.
            var stops = reader.Text().Select(c => c - '0').ToArray();
            Assert.Equal(Ledger.StartingBalance - 500 + won, afterSpin);
            // The pay is worked out again from the reported stops, so the answer's win and its
            // reels cannot disagree.
            Assert.Equal(SlotRules.Evaluate(stops, 500).Sum(w => w.Pay), won);
        }

        // The first port was disposed at the end of its block, so this server starts from the
        // saved state.
        await using (var port = await Server())
        {
            using var player = await Player.Connect(port);
            Assert.Equal(afterSpin, player.LogIn("device-a"));
            // A spin run anew would draw its own result. Matching bytes show that the stored
            // answer was sent, even across the restart.
            Assert.Equal(firstAnswer, player.Ask(SlotGame.Spin, new BodyWriter().Text("spin-1").Whole(500)).Body);
            Assert.Equal(afterSpin, player.LogIn("device-a"));
            Assert.Equal(Ledger.StartingBalance, player.LogIn("device-b"));
        }
    }

    [Fact]
    public async Task Grants_pay_once_per_order_a_repeat_gets_its_first_answer_and_bad_requests_are_refused()
    {
        await using var port = await Server();
        using var player = await Player.Connect(port);
        // No login has happened on this connection, so the spin must be refused.
        Assert.Equal(SlotGame.Refusal, player.Ask(SlotGame.Spin, new BodyWriter().Text("early").Whole(100)).Kind);
        player.LogIn("device-c");

        var first = player.Ask(SlotGame.Grant, new BodyWriter().Text("order-1").Text("coins_small")).Body;
        var reader = new BodyReader(first);
        // Tuple elements are evaluated from left to right, which matches the order of the fields:
        // id, coins, balance.
        Assert.Equal(("order-1", 50_000L, Ledger.StartingBalance + 50_000), (reader.Text(), reader.Whole(), reader.Whole()));
        // The loading screen's bonus states its own amount; a repeat, even after the balance moved, gets the first answer.
        var bonus = player.Ask(SlotGame.Grant, new BodyWriter().Text("launch-1").Text(SlotGame.LaunchBonus).Whole(16_800)).Body;
        reader = new BodyReader(bonus);
        // The balance now includes both grants: 50,000 + 16,800 = 66,800 above the start.
        Assert.Equal(("launch-1", 16_800L, Ledger.StartingBalance + 66_800), (reader.Text(), reader.Whole(), reader.Whole()));
        // The repeated answer still states the balance of its own time, start + 50,000, though the
        // account now holds more.
        Assert.Equal(first, player.Ask(SlotGame.Grant, new BodyWriter().Text("order-1").Text("coins_small")).Body);
        Assert.Equal(bonus, player.Ask(SlotGame.Grant, new BodyWriter().Text("launch-1").Text(SlotGame.LaunchBonus).Whole(16_800)).Body);
        Assert.Equal(Ledger.StartingBalance + 66_800, player.LogIn("device-c"));

        // The amounts 0 and 500,001 lie just outside the allowed range of 1 to 500,000, so they
        // test both of its ends.
        foreach (var (kind, body, reason) in new[]
        {
            (SlotGame.Grant, new BodyWriter().Text("order-2").Text("coins_free"), "no such product: coins_free"),
            (SlotGame.Grant, new BodyWriter().Text("launch-2").Text(SlotGame.LaunchBonus).Whole(500_001), "a launch bonus is 1 to 500000 coins"),
            (SlotGame.Grant, new BodyWriter().Text("launch-3").Text(SlotGame.LaunchBonus).Whole(0), "a launch bonus is 1 to 500000 coins"),
            (SlotGame.Spin, new BodyWriter().Text("odd").Whole(123), "that bet is not offered"),
        })
        {
            var answer = player.Ask(kind, body);
            Assert.Equal(SlotGame.Refusal, answer.Kind);
            var refusal = new BodyReader(answer.Body);
            // A refusal begins with another text field, which must be read past to reach the
            // reason.
            refusal.Text();
            Assert.Equal(reason, refusal.Text());
        }
    }

    [Fact]
    public async Task Bonus_plays_pay_a_listed_prize_once_per_id_and_are_refused_when_none_are_left()
    {
        await using var port = await Server();
        using var player = await Player.Connect(port);
        var balance = player.LogIn("device-d");
        // A new account can make these two plays without spinning. The balance is carried from one
        // to the next, so each prize is checked against the balance just before it.
        foreach (var (id, game, prizes) in new[] { ("wheel-1", "wheel", BonusPrizes.Wheel), ("ball-1", "ball", BonusPrizes.Ball) })
        {
            var (kind, body) = player.Ask(SlotGame.Bonus, new BodyWriter().Text(id).Text(game));
            Assert.Equal(SlotGame.Bonus, kind);
            var reader = new BodyReader(body);
            var (answeredId, prize, coins, after) = (reader.Text(), reader.Whole(), reader.Whole(), reader.Whole());
            Assert.Equal(id, answeredId);
            // The prize number counts from 1, so prize 1 is element 0 of the list.
            Assert.Equal(prizes[prize - 1], coins);
            Assert.Equal(balance + coins, after);
            balance = after;
            Assert.Equal(body, player.Ask(SlotGame.Bonus, new BodyWriter().Text(id).Text(game)).Body);
        }
        // Each play was also repeated, so an unchanged balance here shows that the repeats paid
        // nothing.
        Assert.Equal(balance, player.LogIn("device-d"));

        // Both requests use the id "more" but get different reasons, so a refusal is not kept as
        // that id's answer. "dice" is reported as unknown even though no play is left either.
        foreach (var (game, reason) in new[] { ("wheel", "no bonus play left: spin to earn one"), ("dice", "no such bonus game: dice") })
        {
            var answer = player.Ask(SlotGame.Bonus, new BodyWriter().Text("more").Text(game));
            Assert.Equal(SlotGame.Refusal, answer.Kind);
            var refusal = new BodyReader(answer.Body);
            refusal.Text();
            Assert.Equal(reason, refusal.Text());
        }

        // Ten spins earn the next play.
        for (var i = 0; i < 10; i++)
            player.Ask(SlotGame.Spin, new BodyWriter().Text($"earn-{i}").Whole(100));
        // The id is new, so the answer cannot be a replay of an earlier play.
        Assert.Equal(SlotGame.Bonus, player.Ask(SlotGame.Bonus, new BodyWriter().Text("earned").Text("ball")).Kind);
    }

    [Theory]
    [InlineData("00000", "")]
    [InlineData("00300", "3,3,300")]   // the V line: ruby on the top, middle and bottom rows of reels 1 to 3
    [InlineData("01100", "0,4,800")]   // the middle row, four rubies; a fifth reel that differs pays four
    [InlineData("04110", "1,5,2400")]  // the top row, five sapphires
    public void Lines_pay_from_the_leftmost_reel(string stops, string expected)
    {
        var wins = SlotRules.Evaluate(stops.Select(c => c - '0').ToArray(), 100);
        Assert.Equal(expected, string.Join(';', wins.Select(w => $"{w.Line},{w.Count},{w.Pay}")));
    }
}
