// Worlds and the promotion source's state are process-wide, so these tests run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
