// The engine under test is process-wide (one EngineHost at a time), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
