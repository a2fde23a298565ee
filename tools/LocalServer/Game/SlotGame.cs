using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;

// The starter game's messages on the game port. Bodies are big-endian: "text" is a 2-byte length and UTF-8,
// "whole" an 8-byte signed number.
//
//   10 login    device (text)                 -> 10 balance (whole), rules (text: strip/line/pay/bets rows)
//   11 spin     request id (text), bet (whole) -> 11 request id, win (whole), balance (whole),
//                                                   stops (text, one digit per reel), wins (text "line,count,pay;...")
//   12 grant    order id (text), product (text) -> 12 order id, coins granted (whole), balance (whole)
//               "launch_bonus" adds the coins the loading screen showed (whole), at most LaunchBonusCap
//   13 bonus    request id (text), game (text: "wheel" or "ball")
//                                              -> 13 request id, prize (whole, from 1), coins (whole), balance (whole)
//   99 refusal                                  <- request id (text), reason (text)
//
// A spin, grant or bonus play is answered once per id: the same id again gets the first answer back and changes nothing,
// so a client that lost the answer to a dropped connection may safely send it again. Spins and grants need a
// login on the same connection first. Keep-alive is the port's own kind 2.

namespace QuartzHaven.LocalServer.Game;

/// <summary>The starter game's balance, spins and grants, answered on the game port.</summary>
public sealed class SlotGame
{
    public const ushort Login = 10;
    public const ushort Spin = 11;
    public const ushort Grant = 12;
    public const ushort Bonus = 13;
    private const int SpinsPerBonus = 10;
    public const ushort Refusal = 99;

    /// <summary>What each product grants; a client names the product, never the amount.</summary>
    public static readonly IReadOnlyDictionary<string, long> Products = new Dictionary<string, long>
    {
        ["coins_small"] = 50_000,
        ["coins_large"] = 250_000,
        ["video_reward"] = 5_000,
    };

    /// <summary>The one grant whose amount the client states: the loading screen's tap bonus, capped as the bonus is.</summary>
    public const string LaunchBonus = "launch_bonus";

    public const long LaunchBonusCap = 500_000;

    private readonly Ledger ledger;
    private readonly ConcurrentDictionary<GameClient, string> devices = new();

    public SlotGame(Ledger ledger) => this.ledger = ledger;

    public void Register(GamePort port)
    {
        port.On(Login, OnLogin);
        port.On(Spin, OnSpin);
        port.On(Grant, OnGrant);
        port.On(Bonus, OnBonus);
        port.ClientClosed += client => devices.TryRemove(client, out _);
    }

    private ValueTask OnLogin(GameClient client, ReadOnlyMemory<byte> body)
    {
        var device = new BodyReader(body.Span).Text();
        if (device.Length == 0)
            return Refuse(client, "", "a login names its device");
        devices[client] = device;
        var balance = ledger.Change(device, a => a.Balance);
        return client.SendAsync(Login, new BodyWriter().Whole(balance).Text(SlotRules.Describe()).ToArray());
    }

    private ValueTask OnSpin(GameClient client, ReadOnlyMemory<byte> body)
    {
        var reader = new BodyReader(body.Span);
        var id = reader.Text();
        var bet = reader.Whole();
        if (!devices.TryGetValue(client, out var device))
            return Refuse(client, id, "log in first");
        if (!SlotRules.Bets.Contains(bet))
            return Refuse(client, id, "that bet is not offered");
        var answer = ledger.Change(device, account =>
        {
            if (account.Spins.TryGetValue(id, out var earlier))
                return earlier;
            if (account.Balance < bet)
                return null;
            var stops = new int[SlotRules.Reels];
            for (var i = 0; i < stops.Length; i++)
                stops[i] = RandomNumberGenerator.GetInt32(SlotRules.StripLength);
            var wins = SlotRules.Evaluate(stops, bet);
            var won = wins.Sum(w => w.Pay);
            account.Balance += won - bet;
            var reply = new BodyWriter().Text(id).Whole(won).Whole(account.Balance)
                .Text(string.Concat(stops.Select(s => s.ToString(CultureInfo.InvariantCulture))))
                .Text(string.Join(';', wins.Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Line},{w.Count},{w.Pay}"))))
                .ToArray();
            account.Spins[id] = reply;
            account.SpinOrder.Add(id);
            account.SpinCount++;
            if (account.SpinCount % SpinsPerBonus == 0)
                account.BonusPlays++;
            return reply;
        });
        return answer == null ? Refuse(client, id, "not enough coins") : client.SendAsync(Spin, answer);
    }

    private ValueTask OnGrant(GameClient client, ReadOnlyMemory<byte> body)
    {
        var reader = new BodyReader(body.Span);
        var order = reader.Text();
        var product = reader.Text();
        if (!devices.TryGetValue(client, out var device))
            return Refuse(client, order, "log in first");
        long coins;
        if (product == LaunchBonus)
        {
            coins = reader.Whole();
            if (coins is <= 0 or > LaunchBonusCap)
                return Refuse(client, order, "a launch bonus is 1 to " + LaunchBonusCap.ToString(CultureInfo.InvariantCulture) + " coins");
        }
        else if (!Products.TryGetValue(product, out coins))
            return Refuse(client, order, "no such product: " + product);
        var answer = ledger.Change(device, account =>
        {
            if (account.Grants.TryGetValue(order, out var earlier))
                return earlier;
            // An order granted before answers were kept: paid, so nothing more, at today's balance.
            var granted = account.Orders.Add(order) ? coins : 0;
            account.Balance += granted;
            var reply = new BodyWriter().Text(order).Whole(granted).Whole(account.Balance).ToArray();
            account.Grants[order] = reply;
            return reply;
        });
        return client.SendAsync(Grant, answer);
    }

    private ValueTask OnBonus(GameClient client, ReadOnlyMemory<byte> body)
    {
        var reader = new BodyReader(body.Span);
        var id = reader.Text();
        var game = reader.Text();
        if (!devices.TryGetValue(client, out var device))
            return Refuse(client, id, "log in first");
        if (!BonusPrizes.Games.TryGetValue(game, out var prizes))
            return Refuse(client, id, "no such bonus game: " + game);
        var answer = ledger.Change(device, account =>
        {
            if (account.Bonuses.TryGetValue(id, out var earlier))
                return earlier;
            if (account.BonusPlays <= 0)
                return null;
            account.BonusPlays--;
            var prize = RandomNumberGenerator.GetInt32(prizes.Length);
            account.Balance += prizes[prize];
            var reply = new BodyWriter().Text(id).Whole(prize + 1).Whole(prizes[prize]).Whole(account.Balance).ToArray();
            account.Bonuses[id] = reply;
            return reply;
        });
        return answer == null ? Refuse(client, id, "no bonus play left: spin to earn one") : client.SendAsync(Bonus, answer);
    }

    private static ValueTask Refuse(GameClient client, string id, string reason) =>
        client.SendAsync(Refusal, new BodyWriter().Text(id).Text(reason).ToArray());
}
