using System.Globalization;
using System.Text;

namespace QuartzHaven.LocalServer.Game;

/// <summary>One paying line: the reel count it matched from the left, and what it paid.</summary>
public readonly record struct LineWin(int Line, int Count, long Pay);

/// <summary>
/// The starter slot's maths: five reels of ten positions, three rows, five lines, pays for three to five of a
/// kind from the leftmost reel. A stop names the strip position shown in the middle row; the row above shows
/// the next position and the row below the one before, as the client's reels draw them.
/// </summary>
public static class SlotRules
{
    public const int Reels = 5;
    public const int Rows = 3;
    public const int StripLength = 10;

    /// <summary>Symbols: 0 ruby, 1 sapphire, 2 emerald, 3 topaz, 4 amethyst, 5 diamond, 6 star.</summary>
    public static readonly string[] Strips =
    [
        "0123041526",
        "1032415063",
        "2014350412",
        "0312405162",
        "4102305126",
    ];

    /// <summary>Row per reel, 0 being the top row.</summary>
    public static readonly int[][] Lines =
    [
        [1, 1, 1, 1, 1],
        [0, 0, 0, 0, 0],
        [2, 2, 2, 2, 2],
        [0, 1, 2, 1, 0],
        [2, 1, 0, 1, 2],
    ];

    /// <summary>Pays for three, four and five of a kind, in line bets (the bet shared over the lines).</summary>
    public static readonly int[][] Pays =
    [
        [15, 40, 120],
        [15, 40, 120],
        [25, 60, 150],
        [25, 60, 150],
        [40, 120, 300],
        [80, 250, 800],
        [150, 600, 4000],
    ];

    public static readonly long[] Bets = [100, 500, 1000, 5000];

    public static int SymbolAt(int[] stops, int reel, int row) =>
        Strips[reel][Mod(stops[reel] + 1 - row, StripLength)] - '0';

    public static List<LineWin> Evaluate(int[] stops, long bet)
    {
        var lineBet = bet / Lines.Length;
        var wins = new List<LineWin>();
        for (var l = 0; l < Lines.Length; l++)
        {
            var first = SymbolAt(stops, 0, Lines[l][0]);
            var count = 1;
            while (count < Reels && SymbolAt(stops, count, Lines[l][count]) == first)
                count++;
            if (count >= 3)
                wins.Add(new LineWin(l, count, lineBet * Pays[first][count - 3]));
        }
        return wins;
    }

    /// <summary>The rules as text lines the scripts read: "strip", "line" and "pay" rows, then the bets.</summary>
    public static string Describe()
    {
        var text = new StringBuilder();
        foreach (var strip in Strips)
            text.Append("strip ").Append(strip).Append('\n');
        foreach (var line in Lines)
            text.Append("line ").AppendJoin(' ', line).Append('\n');
        for (var s = 0; s < Pays.Length; s++)
            text.Append("pay ").Append(s.ToString(CultureInfo.InvariantCulture)).Append(' ').AppendJoin(' ', Pays[s]).Append('\n');
        text.Append("bets ").AppendJoin(' ', Bets.Select(b => b.ToString(CultureInfo.InvariantCulture))).Append('\n');
        foreach (var (game, prizes) in BonusPrizes.Games)
            text.Append(game).Append(' ').AppendJoin(' ', prizes.Select(p => p.ToString(CultureInfo.InvariantCulture))).Append('\n');
        return text.ToString();
    }

    private static int Mod(int a, int n) => ((a % n) + n) % n;
}
