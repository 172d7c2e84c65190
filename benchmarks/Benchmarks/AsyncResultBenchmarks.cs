/*
 * Compares completing and awaiting the framework's results with the same work on .NET tasks, in
 * three categories that each have a Task-based baseline. The completion benchmarks create a fresh
 * source, register a callback while it is still pending and then set the result, so both
 * registration and dispatch are timed. The await benchmarks reuse two results that were finished
 * when the class was constructed, which leaves the async method and the awaiter as the cost.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Framework.Async;

namespace Benchmarks;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The framework's results beside .NET's TaskCompletionSource: completing a fresh result that has one registered
/// callback receiving it (untyped, and typed with a reference value), and awaiting a result that is already done.
/// Targets: at most twice the time of the .NET counterpart and no more bytes allocated.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class AsyncResultBenchmarks
{
    /// <summary>
    /// The callbacks capture nothing and sit in static fields, so no delegate is created per
    /// operation to distort the allocation figures.
    /// </summary>
    private static readonly Action<IAsyncResult> OnResult = static r => s_sink = r;
    private static readonly Action<IAsyncResult<string>> OnTypedResult = static r => s_sink = r;
    private static readonly Action<Task> OnTask = static t => s_sink = t;
    private static readonly Action<Task<string>> OnTypedTask = static t => s_sink = t;
    private static readonly Action OnContinuation = static () => s_sink = null;
    private const string Value = "value";

    private static object? s_sink;

    private readonly IAsyncResult<int> _doneResult = new ImmutableAsyncResult<int>(1);
    /// <summary>
    /// For a small value such as 1, .NET reuses a cached completed Task&lt;int&gt; when an async
    /// method finishes synchronously, so the Task returned by AwaitTask adds no allocation.
    /// </summary>
    private readonly Task<int> _doneTask = Task.FromResult(1);

    [Benchmark(Baseline = true), BenchmarkCategory("Complete with one callback")]
    public void TaskCompletionSource_ContinueWith()
    {
        var source = new TaskCompletionSource();
        // ExecuteSynchronously lets the callback run inside SetResult. Without it the callback
        // would be queued to the thread pool and the benchmark could return before it had run.
        source.Task.ContinueWith(OnTask, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult();
    }

    [Benchmark, BenchmarkCategory("Complete with one callback")]
    public void TaskCompletionSource_AwaiterContinuation()
    {
        var source = new TaskCompletionSource();
        // Registers the bare delegate without creating a continuation Task or flowing the
        // execution context, which makes this a leaner .NET counterpart than ContinueWith.
        source.Task.GetAwaiter().UnsafeOnCompleted(OnContinuation);
        source.SetResult();
    }

    [Benchmark, BenchmarkCategory("Complete with one callback")]
    public void AsyncResult_OnCallback()
    {
        var result = new AsyncResult();
        result.Callbackable().OnCallback(OnResult);
        result.SetResult(null);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Complete typed with one callback")]
    public void TaskCompletionSourceOfT_ContinueWith()
    {
        var source = new TaskCompletionSource<string>();
        source.Task.ContinueWith(OnTypedTask, TaskContinuationOptions.ExecuteSynchronously);
        source.SetResult(Value);
    }

    [Benchmark, BenchmarkCategory("Complete typed with one callback")]
    public void AsyncResultOfT_OnCallback()
    {
        var result = new AsyncResult<string>();
        result.Callbackable().OnCallback(OnTypedResult);
        result.SetResult(Value);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Await a done result")]
    public Task<int> Await_completed_Task() => AwaitTask(_doneTask);

    [Benchmark, BenchmarkCategory("Await a done result")]
    public Task<int> Await_completed_AsyncResult() => AwaitResult(_doneResult);

    /// <summary>
    /// Inlining is off for both await helpers, so the two sides pay for the same extra call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<int> AwaitTask(Task<int> task) => await task;

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<int> AwaitResult(IAsyncResult<int> result) => await result;
}
