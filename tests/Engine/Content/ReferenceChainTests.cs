/*
 * Loads config assets whose references lead to one another and checks which chains decode and
 * which are refused with a logged error. The bundles are built in memory from generated JSON and
 * loaded into the runtime that the constructor starts. A test then reads the outcome from the
 * returned asset and from the log sink handed to that runtime. xUnit constructs the class anew for
 * each test case, so counts of logged errors start at zero. The small-stack test starts a second
 * runtime, with its own sink, on its own thread.
 */
namespace QuartzHaven.Engine.Tests;

public sealed class ReferenceChainTests : IDisposable
{
    private readonly ListLogSink log = new();
    private readonly Runtime runtime;

    public ReferenceChainTests() => runtime = TestEngine.Start(sink: log);

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// With three dollar signs a hole needs three braces, so the single and double braces of the
    /// JSON stay literal.
    /// </summary>
    private static string Clip(string refersTo) =>
        $$$"""{"$type": "AnimationClip", "events": [{"Time": 0, "Function": "f", "Argument": {"$asset": "{{{refersTo}}}"}}]}""";

    /// <summary>
    /// The bundle entry's path carries the package root, while references and LoadAsset calls name
    /// the same asset without it.
    /// </summary>
    private static (string, AssetKind, string) Config(string name, string refersTo) =>
        (AssetKinds.PackageRoot + name, AssetKind.Config, Clip(refersTo));

    /// <summary>
    /// The second value is text the error must contain. The three loops are spelled out back to the
    /// asset they began with; for the long chain the first link is enough.
    /// </summary>
    public static TheoryData<string, string> Chains => new()
    {
        { "itself", "Fz/a.asset.json -> Fz/a.asset.json" },
        { "a pair", "Fz/a.asset.json -> Fz/b.asset.json -> Fz/a.asset.json" },
        { "across bundles", "Fz/a.asset.json -> Gz/b.asset.json -> Fz/a.asset.json" },
        { "too long", "Fz/a.asset.json -> Fz/c1.asset.json" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Assets_that_refer_to_each_other_without_end_are_refused_by_name_instead_of_overflowing_the_stack(string shape, string named)
    {
        var fz = new List<(string, AssetKind, string)> { (AssetKinds.PackageRoot + "Fz/ok.txt", AssetKind.Text, "sound") };
        switch (shape)
        {
            case "itself":
                fz.Add(Config("Fz/a.asset.json", "Fz/a.asset.json"));
                break;
            case "a pair":
                fz.Add(Config("Fz/a.asset.json", "Fz/b.asset.json"));
                fz.Add(Config("Fz/b.asset.json", "Fz/a.asset.json"));
                break;
            case "across bundles":
                fz.Add(Config("Fz/a.asset.json", "Gz/b.asset.json"));
                // Gz/b sits in a second bundle that is loaded before Fz/a is asked for, so the
                // loop leaves one bundle and comes back: Fz/a, Gz/b, Fz/a.
                AssetBundle.LoadFromMemory(Bundles.With("gz.assetbundle", Config("Gz/b.asset.json", "Fz/a.asset.json")));
                break;
            default:
                // Distinct assets, no cycle, but each decodes inside the one before: 3,000 of them overflowed the stack.
                fz.Add(Config("Fz/a.asset.json", "Fz/c1.asset.json"));
                for (var i = 1; i < 3000; i++)
                    fz.Add(Config($"Fz/c{i}.asset.json", $"Fz/c{i + 1}.asset.json"));
                // The last asset refers to nothing, which makes the chain finite: a, c1 to c2999
                // and c3000 are 3,001 assets.
                fz.Add((AssetKinds.PackageRoot + "Fz/c3000.asset.json", AssetKind.Config, """{"$type": "ReelSettings"}"""));
                break;
        }
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("fz.assetbundle", fz.ToArray()))!;

        Assert.Null(bundle.LoadAsset("Fz/a.asset.json", typeof(AnimationClip)));
        // One failed load logs one error, however many assets the chain holds.
        var refusal = Assert.Single(log.Errors);
        Assert.StartsWith("Fz/a.asset.json: the ", refusal, StringComparison.Ordinal);
        Assert.Contains(named, refusal, StringComparison.Ordinal);

        // Nothing half-decoded stays behind: a second load is refused the same way, the async one too, and
        // the bundle's other assets load.
        Assert.Null(bundle.LoadAsset("Fz/a.asset.json", typeof(AnimationClip)));
        var op = bundle.LoadAssetAsync("Fz/a.asset.json", typeof(AnimationClip));
        Bundles.StepUntil(runtime, op);
        Assert.Null(op.Asset);
        // Two direct loads and one asynchronous load have each logged the identical message, hence
        // three.
        Assert.Equal(3, log.Errors.Count(e => e == refusal));
        Assert.Equal("sound", bundle.LoadAsset<TextAsset>("Fz/ok.txt")!.text);
    }

    /// <summary>
    /// Builds length clips, c0 to c(length - 1), and a closing asset without references, so the
    /// bundle holds length + 1 assets. ChainBundle(200) gives 201.
    /// </summary>
    private static byte[] ChainBundle(int length)
    {
        var chain = new List<(string, AssetKind, string)>();
        for (var i = 0; i < length; i++)
            chain.Add(Config($"Fz/c{i}.asset.json", $"Fz/c{i + 1}.asset.json"));
        chain.Add((AssetKinds.PackageRoot + $"Fz/c{length}.asset.json", AssetKind.Config, """{"$type": "ReelSettings"}"""));
        return Bundles.With("fz.assetbundle", chain.ToArray());
    }

    [Fact]
    public void A_long_chain_of_distinct_assets_such_as_levels_naming_the_next_loads()
    {
        // Each level names the next; 32 was once the limit, and the pack refused such content too.
        var bundle = AssetBundle.LoadFromMemory(ChainBundle(200))!;
        var first = Assert.IsType<AnimationClip>(bundle.LoadAsset("Fz/c0.asset.json", typeof(AnimationClip)));
        Assert.Empty(log.Errors);
        var next = Assert.IsType<AnimationClip>(first.Events[0].Argument);
        // Loading c1 directly returns the very instance the first clip already holds, so a
        // reference and a direct load share one object.
        Assert.Same(bundle.LoadAsset("Fz/c1.asset.json", typeof(AnimationClip)), next);
    }

    [Fact]
    public void A_chain_within_the_limit_on_a_small_stack_is_refused_by_name_instead_of_overflowing_it()
    {
        // The engine runs on a thread of its own whose stack holds far fewer assets than the limit.
        var sink = new ListLogSink();
        // Starting from a non-null value makes the null check below prove that LoadAsset returned
        // null, and not that the assignment was skipped.
        object? loaded = "not run";
        var thread = new Thread(() =>
        {
            using var small = TestEngine.Start(sink: sink);
            // MaxAssets - 2 clips and the closing asset make MaxAssets - 1, one below the limit,
            // so the count alone gives no reason to refuse the chain.
            var bundle = AssetBundle.LoadFromMemory(ChainBundle(DecodeChain.MaxAssets - 2))!;
            loaded = bundle.LoadAsset("Fz/c0.asset.json", typeof(AnimationClip));
        }, 256 * 1024);
        thread.Start();
        // Joining first guarantees that the thread's writes to loaded and to the sink are finished
        // and visible to the checks.
        thread.Join();
        Assert.Null(loaded);
        var refusal = Assert.Single(sink.Errors);
        Assert.StartsWith("Fz/c0.asset.json: the references lead ", refusal, StringComparison.Ordinal);
        Assert.Contains("more than this thread's stack decodes: Fz/c0.asset.json -> Fz/c1.asset.json", refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_references_to_one_asset_are_no_cycle()
    {
        // The references form a diamond: a leads to b and c, and both lead to d. The second path
        // reaches d again after its first decoding has ended, so treating any repeated asset as a
        // cycle would wrongly fail here.
        const string twoEvents = """{"$type": "AnimationClip", "events": [{"Time": 0, "Function": "f", "Argument": {"$asset": "Fz/b.asset.json"}}, {"Time": 1, "Function": "f", "Argument": {"$asset": "Fz/c.asset.json"}}]}""";
        var bundle = AssetBundle.LoadFromMemory(Bundles.With("fz.assetbundle",
            (AssetKinds.PackageRoot + "Fz/a.asset.json", AssetKind.Config, twoEvents),
            Config("Fz/b.asset.json", "Fz/d.asset.json"),
            Config("Fz/c.asset.json", "Fz/d.asset.json"),
            (AssetKinds.PackageRoot + "Fz/d.asset.json", AssetKind.Config, """{"$type": "ReelSettings"}""")))!;
        Assert.NotNull(bundle.LoadAsset("Fz/a.asset.json", typeof(AnimationClip)));
        Assert.Empty(log.Errors);
    }
}
