// The engine keeps one world per process, so tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
