// The runtime's log and current-runtime slot are process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
