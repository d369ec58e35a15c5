// The engine is one per process (like a game engine's runtime), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
