// One engine is current per process, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
