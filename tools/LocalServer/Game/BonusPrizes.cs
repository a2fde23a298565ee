namespace QuartzHaven.LocalServer.Game;

/// <summary>
/// The prizes of the bonus games, in the order the client lays them out: the wheel's segments anticlockwise from
/// the pointer, the ball's pockets from left to right. The client draws these same amounts from the login rules.
/// </summary>
public static class BonusPrizes
{
    public static readonly long[] Wheel = [500, 1_000, 2_000, 5_000, 1_000, 500, 20_000, 2_000];

    public static readonly long[] Ball = [10_000, 2_000, 500, 200, 500, 2_000, 10_000];

    public static readonly IReadOnlyDictionary<string, long[]> Games = new Dictionary<string, long[]>
    {
        ["wheel"] = Wheel,
        ["ball"] = Ball,
    };
}
