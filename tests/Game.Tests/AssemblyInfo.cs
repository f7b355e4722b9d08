// Every test drives the engine's current world, which is process-wide state: run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
