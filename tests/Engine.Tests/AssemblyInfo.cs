// Worlds are process-wide (one is current at a time), so tests that create them run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
