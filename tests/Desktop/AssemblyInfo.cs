// Window tests click at screen positions; two windows open at once would take each other's clicks.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
