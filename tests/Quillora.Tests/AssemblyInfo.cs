// The app root, the log and the current-letter store are process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
