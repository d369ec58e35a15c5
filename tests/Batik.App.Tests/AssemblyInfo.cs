// The engine and the app's hand-over holders are process-wide, so scene tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
