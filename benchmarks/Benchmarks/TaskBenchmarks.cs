using BenchmarkDotNet.Attributes;
using Framework.Async;

namespace Benchmarks;

/// <summary>
/// A background task from start to its last hook (one pool hop there, one signal back), untyped and typed, and
/// cancelling a pending cancelable result: the costs that cancellation and a task's finish bookkeeping add.
/// </summary>
[MemoryDiagnoser]
public class TaskBenchmarks
{
    private static readonly Action Work = static () => { };
    private static readonly Func<int> TypedWork = static () => 1;

    private readonly ManualResetEventSlim _finished = new();
    private Action? _signal;

    [GlobalSetup]
    public void Setup() => _signal = _finished.Set;

    [GlobalCleanup]
    public void Cleanup() => _finished.Dispose();

    [Benchmark]
    public void StartAndFinishTask()
    {
        _finished.Reset();
        new AsyncTask(Work).OnFinish(_signal!, false).Start();
        _finished.Wait();
    }

    [Benchmark]
    public void StartAndFinishTypedTask()
    {
        _finished.Reset();
        new AsyncTask<int>(TypedWork).OnFinish(_signal!, false).Start();
        _finished.Wait();
    }

    [Benchmark]
    public bool CancelPendingResult() => new AsyncResult(true).Cancel();
}
