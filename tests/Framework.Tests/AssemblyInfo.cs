// Tests start engines and reset process-wide state, and only one engine may run in a process at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
