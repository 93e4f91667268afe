// Game classes keep class-level single instances, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
