// The engine and the stores are process-wide: every test of this assembly runs one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
