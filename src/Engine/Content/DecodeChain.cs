using System.Runtime.CompilerServices;

namespace QuartzHaven.Engine;

/// <summary>
/// The assets whose decoding is under way on this thread, outermost first, of the kinds that resolve their
/// references while they decode (<see cref="AssetKinds.DecodesReferences"/>). A configuration asset or material
/// resolves its references while it decodes, and nothing is cached until it is done, so one that refers back
/// to itself, directly or through others, would decode again until the stack ran out; so would a long enough
/// chain of distinct ones, since each reader limits only its own nesting.
/// </summary>
public static class DecodeChain
{
    /// <summary>
    /// Assets decoding inside one another. A game can chain configuration assets by hand, a list of levels each
    /// naming the next, so the limit is far above that; the pack refuses longer chains, so content that packs
    /// decodes the same on every thread. Below it the stack itself is watched, since each asset may nest its
    /// own values as deep as the reader allows.
    /// </summary>
    public const int MaxAssets = 512;

    // Enough names to find the chain in the content; a chain of hundreds would otherwise fill the log.
    private const int NamedAtEachEnd = 4;

    [ThreadStatic]
    private static List<(AssetBundle Bundle, string Entry, bool Sprite)>? open;

    /// <summary>True while some decode on this thread has not finished: a reference it makes is being resolved.</summary>
    internal static bool Active => open is { Count: > 0 };

    /// <summary>Marks the asset as being decoded; throws when it is already, or the chain is too long, naming the assets.</summary>
    internal static Scope Enter(AssetBundle bundle, BundleEntry entry, bool sprite)
    {
        if (!AssetKinds.DecodesReferences(entry.Kind))
            return default;
        var chain = open ??= new List<(AssetBundle, string, bool)>();
        var at = chain.FindIndex(c => c.Bundle == bundle && c.Entry == entry.Name && c.Sprite == sprite);
        if (at >= 0)
            throw Refused(chain, at, AssetKinds.DisplayName(entry.Name), "the assets refer to each other in a cycle: ");
        if (chain.Count >= MaxAssets)
            throw Refused(chain, 0, AssetKinds.DisplayName(entry.Name), $"the references lead more than {MaxAssets} assets deep: ");
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
            throw Refused(chain, 0, AssetKinds.DisplayName(entry.Name), TooDeepForStack(chain.Count + 1));
        chain.Add((bundle, entry.Name, sprite));
        return new Scope(chain.Count);
    }

    /// <summary>
    /// The refusal when the stack runs low while a chain decodes; null outside one. The reader asks this too, as
    /// an asset at the end of a long chain may nest its own values deep enough to use the rest of the stack.
    /// </summary>
    internal static ReferenceChainException? StackExhausted() =>
        open is { Count: > 0 } chain ? Refused(chain[..^1], 0, AssetKinds.DisplayName(chain[^1].Entry), TooDeepForStack(chain.Count)) : null;

    private static string TooDeepForStack(int assets) =>
        $"the references lead {assets} assets deep, more than this thread's stack decodes: ";

    private static ReferenceChainException Refused(List<(AssetBundle Bundle, string Entry, bool Sprite)> chain, int from, string last, string problem)
    {
        var names = chain.Skip(from).Select(c => AssetKinds.DisplayName(c.Entry)).Append(last).ToList();
        var shown = names.Count <= 2 * NamedAtEachEnd + 1 ? names
            : names.Take(NamedAtEachEnd).Append($"({names.Count - 2 * NamedAtEachEnd} more)").Concat(names.TakeLast(NamedAtEachEnd));
        return new ReferenceChainException(names[0], problem + string.Join(" -> ", shown));
    }

    internal readonly struct Scope(int depth) : IDisposable
    {
        public void Dispose()
        {
            if (depth > 0)
                open!.RemoveRange(depth - 1, open.Count - depth + 1);
        }
    }
}

/// <summary>
/// References among assets that cannot be decoded: a cycle, or a chain too long. It passes through the loads
/// nested inside the chain, so the load that started it refuses the asset naming every asset on the way,
/// rather than a reference that seems missing.
/// </summary>
public sealed class ReferenceChainException(string file, string problem) : ContentException(file, "", problem);
