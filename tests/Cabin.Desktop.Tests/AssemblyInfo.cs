// The engine and the app keep process-wide state; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
