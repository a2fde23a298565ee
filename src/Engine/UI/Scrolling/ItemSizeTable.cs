namespace QuartzHaven.Engine;

/// <summary>
/// The lengths of a long run of items, each known or estimated, with the start of any item and the item at
/// any distance found in logarithmic time (a binary indexed tree), so a list of a hundred thousand rows of
/// mixed heights places its visible rows without walking the others.
/// </summary>
internal sealed class ItemSizeTable
{
    private float[] tree = [];
    private float[] sizes = [];

    public int Count { get; private set; }

    public float Total { get; private set; }

    /// <summary>Starts over with <paramref name="count"/> items of <paramref name="size"/> each.</summary>
    public void Reset(int count, float size)
    {
        if (tree.Length < count + 1)
        {
            tree = new float[count + 1];
            sizes = new float[count];
        }
        Count = count;
        Array.Clear(tree, 0, count + 1);
        for (var i = 0; i < count; i++)
        {
            sizes[i] = size;
            // Each node covers the items of its lowest set bit; fill them in one pass.
            var node = i + 1;
            tree[node] += size;
            var parent = node + (node & -node);
            if (parent <= count)
                tree[parent] += tree[node];
        }
        Total = size * count;
    }

    public float this[int index] => sizes[index];

    public void Set(int index, float size)
    {
        var change = size - sizes[index];
        if (change == 0)
            return;
        sizes[index] = size;
        Total += change;
        for (var node = index + 1; node <= Count; node += node & -node)
            tree[node] += change;
    }

    /// <summary>The distance from the start of the first item to the start of item <paramref name="index"/>.</summary>
    public float Start(int index)
    {
        var sum = 0f;
        for (var node = Math.Min(index, Count); node > 0; node -= node & -node)
            sum += tree[node];
        return sum;
    }

    /// <summary>The item that covers <paramref name="distance"/> from the start; 0 before it, the last one past the end.</summary>
    public int IndexAt(float distance)
    {
        if (Count == 0 || distance <= 0)
            return 0;
        var index = 0;
        var top = 1;
        while (top * 2 <= Count)
            top *= 2;
        for (var step = top; step > 0; step /= 2)
        {
            var next = index + step;
            if (next <= Count && tree[next] <= distance)
            {
                index = next;
                distance -= tree[next];
            }
        }
        return Math.Min(index, Count - 1);
    }
}
