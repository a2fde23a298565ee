using QuartzHaven.Engine;

namespace QuartzHaven.Packer;

/// <summary>
/// The references that a load follows while it decodes: those of configuration assets and materials, which
/// decode what they refer to at once. The host refuses a cycle among them, or a chain longer than it decodes,
/// so the pack refuses them first.
/// </summary>
internal sealed class ReferenceGraph
{
    private readonly Dictionary<SourceFile, SortedSet<SourceFile>> edges = new();
    private readonly Dictionary<SourceFile, int> longest = new();

    public void Add(SourceFile from, SourceFile to)
    {
        if (!AssetKinds.DecodesReferences(from.Kind) || !AssetKinds.DecodesReferences(to.Kind))
            return;
        if (!edges.TryGetValue(from, out var targets))
            edges[from] = targets = new SortedSet<SourceFile>(Comparer<SourceFile>.Create((a, b) => string.CompareOrdinal(a.SourcePath, b.SourcePath)));
        targets.Add(to);
    }

    /// <summary>Throws <see cref="PackException"/> naming the assets of the first cycle or over-long chain found.</summary>
    public void Check()
    {
        var path = new List<SourceFile>();
        foreach (var start in edges.Keys.OrderBy(f => f.SourcePath, StringComparer.Ordinal))
            Longest(start, path);
    }

    /// <summary>The number of assets on the longest chain from <paramref name="file"/>, itself included.</summary>
    private int Longest(SourceFile file, List<SourceFile> path)
    {
        if (longest.TryGetValue(file, out var known))
            return known;
        var at = path.IndexOf(file);
        if (at >= 0)
            throw Refused(path.Skip(at).Append(file), "the assets refer to each other in a cycle: ");
        path.Add(file);
        if (path.Count > DecodeChain.MaxAssets)
            throw Refused(path, $"the references lead more than {DecodeChain.MaxAssets} assets deep: ");
        var most = 0;
        foreach (var next in edges.GetValueOrDefault(file) ?? [])
        {
            var chain = Longest(next, path);
            if (path.Count + chain > DecodeChain.MaxAssets)
                throw Refused(path.Concat(Down(next)), $"the references lead more than {DecodeChain.MaxAssets} assets deep: ");
            most = Math.Max(most, chain);
        }
        path.RemoveAt(path.Count - 1);
        longest[file] = most + 1;
        return most + 1;
    }

    /// <summary>The longest chain from a file already measured.</summary>
    private IEnumerable<SourceFile> Down(SourceFile file)
    {
        for (var f = file; f != null; f = edges.GetValueOrDefault(f)?.MaxBy(n => longest[n]))
            yield return f;
    }

    private static PackException Refused(IEnumerable<SourceFile> chain, string problem)
    {
        var names = chain.Select(f => f.SourcePath).ToList();
        return new PackException($"{names[0]}: {problem}{string.Join(" -> ", names)}");
    }
}
