// Game code reaches the world through a static Current: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
