// Tests start engines and reset process-wide state, and only one engine may run in a process at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
