namespace CustomDataStruct;

/// <summary>The pooled cell that holds a node's value; clearing it lets the value be collected while the cell waits.</summary>
public sealed class BetterLinkedListNodeData<T> : IRelease
{
    public T Value = default!;

    public void Release() => Value = default!;
}
