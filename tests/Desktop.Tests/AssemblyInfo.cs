// The engine and the game keep process-wide state (the message bus, singletons, the world),
// so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
