/*
 * Links pooled nodes into a two-way chain that values or ready-made nodes can join at either end
 * or beside a known node. Each insertion ends in Link and each removal in Remove(node), so First,
 * Last, Count and the neighbours' links change together in those two places. A node's List
 * property marks its owner: Link takes only a node without one, and Owned refuses a node of
 * another list.
 */
using System.Collections;

namespace CustomDataStruct;

/// <summary>A doubly linked list whose nodes come from a pool and go back to it when removed.</summary>
public sealed class BetterLinkedList<T> : IEnumerable<T>
{
    /// <summary>
    /// The default equality of T decides a match in Find and FindLast; null equals null, so a list
    /// can be searched for null.
    /// </summary>
    private readonly EqualityComparer<T> comparer = EqualityComparer<T>.Default;

    public int Count { get; private set; }

    public BetterLinkedListNode<T>? First { get; private set; }

    public BetterLinkedListNode<T>? Last { get; private set; }

    public BetterLinkedListNode<T> AddFirst(T value) => AddFirst(NewNode(value));

    /// <summary>
    /// An empty list has no neighbour to insert beside, so Link gets two nulls and makes the node
    /// both First and Last.
    /// </summary>
    public BetterLinkedListNode<T> AddFirst(BetterLinkedListNode<T> node) =>
        First == null ? Link(node, null, null) : AddBefore(First, node);

    public BetterLinkedListNode<T> AddLast(T value) => AddLast(NewNode(value));

    public BetterLinkedListNode<T> AddLast(BetterLinkedListNode<T> node) =>
        Last == null ? Link(node, null, null) : AddAfter(Last, node);

    public BetterLinkedListNode<T> AddBefore(BetterLinkedListNode<T> node, T value) => AddBefore(node, NewNode(value));

    /// <summary>
    /// In the list A, B, putting X before B becomes Link(X, A, B); putting it before A becomes
    /// Link(X, null, A), and the null makes X the new First.
    /// </summary>
    public BetterLinkedListNode<T> AddBefore(BetterLinkedListNode<T> node, BetterLinkedListNode<T> newNode)
    {
        Owned(node);
        return Link(newNode, node.Previous, node);
    }

    public BetterLinkedListNode<T> AddAfter(BetterLinkedListNode<T> node, T value) => AddAfter(node, NewNode(value));

    public BetterLinkedListNode<T> AddAfter(BetterLinkedListNode<T> node, BetterLinkedListNode<T> newNode)
    {
        Owned(node);
        return Link(newNode, node, node.Next);
    }

    /// <summary>
    /// Only the first match goes: removing 2 from 1, 2, 3, 2 leaves 1, 3, 2.
    /// </summary>
    public bool Remove(T value)
    {
        var node = Find(value);
        if (node == null)
            return false;
        Remove(node);
        return true;
    }

    /// <summary>Unlinks the node and returns it to the pool; the caller must not keep using it.</summary>
    public void Remove(BetterLinkedListNode<T> node)
    {
        Owned(node);
        // A missing neighbour means the node is at that end, so First or Last moves instead; for a
        // sole node both become null. The links must be read before the node goes to the pool,
        // because its Release clears them.
        if (node.Previous != null)
            node.Previous.Next = node.Next;
        else
            First = node.Next;
        if (node.Next != null)
            node.Next.Previous = node.Previous;
        else
            Last = node.Previous;
        Count--;
        ObjPool<BetterLinkedListNode<T>>.Release(node);
    }

    public void RemoveFirst() => Remove(First ?? throw new InvalidOperationException("the list is empty"));

    public void RemoveLast() => Remove(Last ?? throw new InvalidOperationException("the list is empty"));

    public BetterLinkedListNode<T>? Find(T value)
    {
        for (var node = First; node != null; node = node.Next)
        {
            if (comparer.Equals(node.Value, value))
                return node;
        }
        return null;
    }

    public BetterLinkedListNode<T>? FindLast(T value)
    {
        for (var node = Last; node != null; node = node.Previous)
        {
            if (comparer.Equals(node.Value, value))
                return node;
        }
        return null;
    }

    public bool Contains(T value) => Find(value) != null;

    public void CopyTo(T[] array, int index)
    {
        // Subtracting keeps index plus Count from overflowing. With an array of 5, index 3 and
        // three values, 2 < 3 refuses the call before anything is copied.
        if (index < 0 || array.Length - index < Count)
            throw new ArgumentException($"the array has no room for {Count} values from index {index}", nameof(array));
        for (var node = First; node != null; node = node.Next)
            array[index++] = node.Value;
    }

    public void Clear()
    {
        // Each Remove moves First on to the next node and the last sets it to null, which ends the
        // loop; going node by node returns each one to the pool.
        while (First != null)
            Remove(First);
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private static BetterLinkedListNode<T> NewNode(T value)
    {
        var node = ObjPool<BetterLinkedListNode<T>>.Get();
        node.Value = value;
        return node;
    }

    private BetterLinkedListNode<T> Link(BetterLinkedListNode<T> node, BetterLinkedListNode<T>? previous, BetterLinkedListNode<T>? next)
    {
        // Checked before anything is changed: linking a node that is still in a list would
        // overwrite its links and break that chain.
        if (node.List != null)
            throw new InvalidOperationException("the node belongs to a list already");
        node.List = this;
        node.Previous = previous;
        node.Next = next;
        if (previous != null)
            previous.Next = node;
        else
            First = node;
        if (next != null)
            next.Previous = node;
        else
            Last = node;
        Count++;
        return node;
    }

    private void Owned(BetterLinkedListNode<T> node)
    {
        if (node.List != this)
            throw new InvalidOperationException("the node does not belong to this list");
    }

    /// <summary>Walks the values from first to last without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly BetterLinkedList<T> list;
        private BetterLinkedListNode<T>? next;

        internal Enumerator(BetterLinkedList<T> list)
        {
            this.list = list;
            next = list.First;
            Current = default!;
        }

        public T Current { get; private set; }

        readonly object? IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (next == null)
                return false;
            Current = next.Value;
            // Stepping on before the loop body runs lets the body remove the current node. The
            // node after it must stay, since the walk already holds it; a value added after the
            // last one has been reached is not visited.
            next = next.Next;
            return true;
        }

        public void Reset()
        {
            next = list.First;
            Current = default!;
        }

        public readonly void Dispose()
        {
        }
    }
}
