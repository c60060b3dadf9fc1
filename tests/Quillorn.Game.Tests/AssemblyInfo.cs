// Game state is process-wide (singleton slots, the event bus, component registries), so game
// tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
