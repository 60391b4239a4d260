// The engine and the game keep static state (the current engine, registries), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
