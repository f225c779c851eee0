// Every test here starts its own services and several clients with per-engine singletons; one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
