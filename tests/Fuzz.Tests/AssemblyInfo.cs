// The engine is process-wide (one EngineHost at a time), so test classes must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
