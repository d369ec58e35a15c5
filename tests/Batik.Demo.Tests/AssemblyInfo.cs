// The engine keeps one world per process, so scene tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
