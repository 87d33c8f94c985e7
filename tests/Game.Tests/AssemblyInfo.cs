// Every world keeps its own state and each test drives its own world on its own thread, so test
// classes run in parallel. Tests that change what the whole process shares (its working folder)
// join the ProcessWide collection, which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
