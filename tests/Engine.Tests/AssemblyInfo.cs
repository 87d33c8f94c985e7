// Every world keeps its own state and each test drives its own world on its own thread, so test
// classes run in parallel.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
