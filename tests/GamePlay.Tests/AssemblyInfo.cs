// Tests start engines, and only one engine may run in a process at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
