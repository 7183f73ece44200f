// The game keeps class-level state (singletons, gold, class-level events) for the whole process, so its tests run
// one at a time; the engine's tests, which keep none, still run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
