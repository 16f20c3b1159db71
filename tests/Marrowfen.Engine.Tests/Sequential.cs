// The engine and the module keep process-wide state (the current host, the log, singletons, the event bus),
// as the game does; tests that share a process must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
