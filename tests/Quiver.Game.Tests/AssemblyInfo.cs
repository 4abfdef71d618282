// Game tests share the game's process-wide state (the hub, the singletons, the bus, the property set), so they
// never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
