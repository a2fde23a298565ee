/*
 * Keeps one list per hook kind and calls the hooks of live, started components in the order they
 * were registered. Register picks the lists by type mask, and each component's hookSlots remembers
 * its index in each list, so Unregister finds its entry without a search. Removal leaves a null,
 * which the Run method for that list closes after its walk.
 */
namespace QuartzHaven.Engine;

/// <summary>
/// The components that receive per-frame hooks. Lists are walked by index and holes left by removal are
/// closed after the walk, so that hooks may add and remove components freely and a steady frame allocates nothing.
/// </summary>
internal sealed class HookRegistry
{
    /// <summary>
    /// The numbers are the lists' indexes into each component's hookSlots, so they must differ.
    /// </summary>
    private readonly HookList updates = new(0);
    private readonly HookList lateUpdates = new(1);
    private readonly HookList physicsSteps = new(2);
    private readonly List<Component> pendingStart = new();

    public void Register(Component c)
    {
        var hooks = HookMask.Of(c.GetType());
        if ((hooks & Hooks.Update) != 0)
            updates.Add(c);
        if ((hooks & Hooks.LateUpdate) != 0)
            lateUpdates.Add(c);
        if ((hooks & Hooks.PhysicsStep) != 0)
            physicsSteps.Add(c);
    }

    public void Unregister(Component c)
    {
        updates.Remove(c);
        lateUpdates.Remove(c);
        physicsSteps.Remove(c);
    }

    public void QueueStart(Component c) => pendingStart.Add(c);

    /// <summary>Start hooks of components enabled since the last frame; ones enabled by a start hook start too.</summary>
    public void RunStarts()
    {
        for (var i = 0; i < pendingStart.Count; i++)
            pendingStart[i].RunStart();
        pendingStart.Clear();
    }

    public void RunUpdates()
    {
        var list = updates.Items;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // The pattern also rejects null, the hole left by a component removed since the last
            // Compact.
            if (c is { live: true, started: true })
                c.RunUpdate();
        }
        updates.Compact();
    }

    public void RunLateUpdates()
    {
        var list = lateUpdates.Items;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is { live: true, started: true })
                c.RunLateUpdate();
        }
        lateUpdates.Compact();
    }

    public void RunPhysicsSteps()
    {
        var list = physicsSteps.Items;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c is { live: true, started: true })
                c.RunPhysicsStep();
        }
        physicsSteps.Compact();
    }

    private sealed class HookList(int slot)
    {
        private bool holes;

        public List<Component?> Items { get; } = new();

        public void Add(Component c)
        {
            // A slot of zero or more means already listed, so registering twice does not call a
            // hook twice.
            if (c.hookSlots[slot] >= 0)
                return;
            c.hookSlots[slot] = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            var index = c.hookSlots[slot];
            if (index < 0)
                return;
            // Nulling the entry instead of taking it out keeps the other indexes valid, both for a
            // walk in progress and in hookSlots.
            Items[index] = null;
            c.hookSlots[slot] = -1;
            holes = true;
        }

        /// <summary>
        /// Moves survivors down in order: [A, null, C] gives C slot 1 and cuts the list to 2. This
        /// shifts indexes, so it must not run during a walk.
        /// </summary>
        public void Compact()
        {
            if (!holes)
                return;
            holes = false;
            var write = 0;
            for (var read = 0; read < Items.Count; read++)
            {
                var c = Items[read];
                if (c == null)
                    continue;
                c.hookSlots[slot] = write;
                Items[write++] = c;
            }
            Items.RemoveRange(write, Items.Count - write);
        }
    }
}
