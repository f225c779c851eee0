// The client keeps per-engine singletons and notifications; tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
