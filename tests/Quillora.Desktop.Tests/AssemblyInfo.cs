// The runtime keeps per-thread state and the log is process-wide: run test classes one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
