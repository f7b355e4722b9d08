// Each test class runs as its own collection, in parallel: every test installs its own world on its
// thread, and the world holds all state a test can touch.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
