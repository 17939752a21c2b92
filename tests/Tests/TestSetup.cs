global using Object = Platform.Object;

// The engine layer keeps one current world and the game keeps class-wide state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
