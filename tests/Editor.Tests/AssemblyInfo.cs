// The editor's tests load whole levels, and some of the game's components are still one per process (the HUD's):
// two levels loaded side by side would see each other's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
