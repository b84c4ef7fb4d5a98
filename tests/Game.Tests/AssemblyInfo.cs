// Game components keep static singletons (the level manager, the HUD controller), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
