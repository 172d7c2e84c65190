// Engine tests share the process-wide EngineLoop.Current, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
