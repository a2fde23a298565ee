/*
 * Holds the links and owner of one list entry, while the value sits in a separate pooled cell that
 * is taken on the first set.
 */
namespace CustomDataStruct;

/// <summary>A node of a <see cref="BetterLinkedList{T}"/>; taken from a pool and returned there when removed.</summary>
public sealed class BetterLinkedListNode<T> : IRelease
{
    internal BetterLinkedListNodeData<T>? data;

    public BetterLinkedList<T>? List { get; internal set; }

    public BetterLinkedListNode<T>? Next { get; internal set; }

    public BetterLinkedListNode<T>? Previous { get; internal set; }

    public T Value
    {
        get => data != null ? data.Value : default!;
        set
        {
            data ??= ObjPool<BetterLinkedListNodeData<T>>.Get();
            data.Value = value;
        }
    }

    public void Release()
    {
        // The reference is dropped once the cell is handed back, so a second Release cannot return
        // the same cell twice.
        if (data != null)
            ObjPool<BetterLinkedListNodeData<T>>.Release(data);
        data = null;
        List = null;
        Next = null;
        Previous = null;
    }
}
