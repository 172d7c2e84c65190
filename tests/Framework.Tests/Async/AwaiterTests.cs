/*
 * Checks what happens when C# await meets framework results, coroutines, engine operations, yield
 * instructions and thread markers, and how a Task can be waited for in a coroutine. Tests usually
 * call a local async method on the main thread and look at the Task it returns: a finished source
 * completes it at once, and a pending one needs a completing thread or stepped frames. The thread
 * of the continuation depends on what is awaited. Results resume on the completing thread, loads
 * and coroutines on the main thread, and the markers on the thread they stand for.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine.Content;
using Engine.Core;
using Framework.Async;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;

[Collection("Engine")]
public sealed class AwaiterTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Inlining could remove this method's frame from the stack trace, and the test for the
    /// preserved stack looks for its name there.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FailDeepInside() => throw new InvalidOperationException("first raised here");

    /// <summary>
    /// The exception is really thrown and caught, because an exception gets its stack trace when it
    /// is thrown, not when it is constructed.
    /// </summary>
    private static AsyncResult<int> Failed()
    {
        var r = new AsyncResult<int>();
        try
        {
            FailDeepInside();
        }
        catch (Exception e)
        {
            r.SetException(e);
        }
        return r;
    }

    [Fact]
    public void Awaiting_a_done_result_resumes_at_once_on_the_awaiting_thread()
    {
        var thread = 0;
        var value = 0;
        async Task Await(IAsyncResult<int> r)
        {
            value = await r;
            thread = Environment.CurrentManagedThreadId;
        }
        var t = Await(new ImmutableAsyncResult<int>(5));
        // The source was done, so the method ran to its end without suspending and no step or wait
        // is needed before this check.
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(5, value);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void Awaiting_a_pending_result_resumes_on_the_thread_that_completes_it()
    {
        var r = new AsyncResult();
        var thread = 0;
        async Task Await()
        {
            await (IAsyncResult)r;
            thread = Environment.CurrentManagedThreadId;
        }
        var t = Await();
        // Proves that the method did suspend, so the continuation must come from the completion
        // below.
        Assert.False(t.IsCompleted);
        var completer = new Thread(() => r.SetResult(null));
        completer.Start();
        completer.Join();
        // The continuation runs inside SetResult on the completer thread, so joining that thread
        // is enough and no engine step is needed.
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(completer.ManagedThreadId, thread);
    }

    [Fact]
    public void Awaiting_a_failed_result_raises_its_error_with_the_stack_of_its_first_raising()
    {
        var failed = Failed();
        async Task<int> Await() => await failed;
        var t = Await();
        // GetResult raises the original exception, whereas Task.Result or Wait would wrap it in an
        // AggregateException.
        var error = Assert.Throws<InvalidOperationException>(() => t.GetAwaiter().GetResult());
        Assert.Same(failed.Exception, error);
        // A plain "throw e" would restart the trace at the point of rethrowing and lose this name,
        // so the awaiter has to preserve the stored stack.
        Assert.Contains(nameof(FailDeepInside), error.StackTrace);
    }

    [Fact]
    public void Awaiting_a_cancelled_result_raises_the_cancellation_error()
    {
        var r = new AsyncResult(true);
        r.Cancel();
        async Task Await() => await (IAsyncResult)r;
        // An async method that ends with an OperationCanceledException turns its Task into the
        // canceled state, not the faulted one.
        Assert.True(Await().IsCanceled);
    }

    [Fact]
    public void Awaiters_refuse_to_give_a_result_before_completion()
    {
        var pending = new AsyncResult<int>();
        // No frame is stepped in this test, so the request stays pending for both checks that use
        // it.
        var request = Resources.LoadAsync<TextAsset>("missing/file");
        // Assert.Throws needs the exact type, so a class derived from Exception would fail here
        // even with the same message.
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => new AsyncResultAwaiter<IAsyncResult>(pending).GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => pending.GetAwaiter().GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => new CoroutineAwaiter().GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => new CoroutineAwaiter<int>().GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => new AsyncOperationAwaiter(request).GetResult()).Message);
        Assert.Equal("The task is not finished yet", Assert.Throws<Exception>(() => request.GetAwaiter().GetResult()).Message);
    }

    [Fact]
    public void Awaiters_name_their_missing_arguments()
    {
        var request = Resources.LoadAsync<TextAsset>("missing/file");
        // The text argument is the expected parameter name, so renaming these constructor or
        // method parameters breaks the test.
        Assert.Throws<ArgumentNullException>("asyncResult", () => new AsyncResultAwaiter<IAsyncResult>(null!));
        Assert.Throws<ArgumentNullException>("asyncResult", () => new AsyncResultAwaiter<IAsyncResult<int>, int>(null!));
        Assert.Throws<ArgumentNullException>("continuation", () => new AsyncResult().GetAwaiter().OnCompleted(null!));
        Assert.Throws<ArgumentNullException>("continuation", () => new CoroutineAwaiter().UnsafeOnCompleted(null!));
        Assert.Throws<ArgumentNullException>("asyncOperation", () => new AsyncOperationAwaiter(null!));
        Assert.Throws<ArgumentNullException>("getter", () => new AsyncOperationAwaiter<ResourceRequest, int>(request, null!));
        Assert.Throws<ArgumentNullException>("continuation", () => new AsyncOperationAwaiter(request).UnsafeOnCompleted(null!));
    }

    [Fact]
    public void Awaiting_a_load_resumes_on_the_main_thread_with_the_asset_once_the_engine_reports_it()
    {
        var asset = new TextAsset("hello", System.Text.Encoding.UTF8.GetBytes("hello"));
        Resources.Register("greeting", asset);
        object? loaded = null;
        var onMain = false;
        async Task Await()
        {
            loaded = await Resources.LoadAsync<TextAsset>("greeting");
            onMain = _engine.OnMainThread;
        }
        var t = Await();
        // Registering the asset beforehand does not make the load immediate; it is reported only
        // once the engine steps.
        Assert.False(t.IsCompleted);
        _engine.StepUntil(() => t.IsCompleted, "load awaited");
        Assert.Same(asset, loaded);
        Assert.True(onMain);
    }

    [Fact]
    public void Awaiting_a_coroutine_runs_it_on_the_main_thread_and_resumes_there_at_its_end()
    {
        var steps = 0;
        IEnumerator Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                steps++;
                yield return null;
            }
        }
        var onMain = false;
        async Task Await()
        {
            await Routine();
            // Reads the thread and the counter at the moment of resumption, so resuming before the
            // third step would leave onMain false.
            onMain = _engine.OnMainThread && steps == 3;
        }
        var t = Await();
        // The routine runs up to its first yield during the await itself, before any frame is
        // stepped.
        Assert.Equal(1, steps);
        _engine.StepUntil(() => t.IsCompleted, "routine awaited");
        Assert.True(onMain);
    }

    [Fact]
    public void Awaiting_a_failing_coroutine_raises_its_error_at_the_await()
    {
        IEnumerator Routine()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
        async Task Await() => await Routine();
        var t = Await();
        _engine.StepUntil(() => t.IsCompleted, "routine awaited");
        // The Task's Exception property wraps the error in an AggregateException, so the routine's
        // own error is the inner one.
        Assert.Equal("routine failed", t.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Awaiting_engine_yield_instructions_waits_for_them_in_a_coroutine()
    {
        var frameAtStart = Time.FrameCount;
        var frames = 0;
        async Task Await()
        {
            await new WaitForSeconds(0.1f);
            // Measured in frames rather than clock time, since the instruction is waited for in a
            // coroutine that advances with the stepped frames.
            frames = Time.FrameCount - frameAtStart;
            // At most 8 frames have passed by now, so the condition for frame 10 is still false
            // and this await really has to wait.
            await new WaitUntil(() => Time.FrameCount >= frameAtStart + 10);
        }
        var t = Await();
        _engine.StepUntil(() => t.IsCompleted, "instructions awaited");
        Assert.InRange(frames, 6, 8);
        Assert.True(Time.FrameCount >= frameAtStart + 10);
    }

    [Fact]
    public void Awaiting_the_thread_markers_moves_the_method_to_a_worker_and_back_to_the_main_thread()
    {
        // A plain list is enough: the method changes threads but runs one part at a time, and each
        // await orders the writes around it.
        var threads = new List<bool>();
        async Task Await()
        {
            await WaitForMainThread.Default;
            threads.Add(_engine.OnMainThread);
            await WaitForBackgroundThread.Default;
            threads.Add(_engine.OnMainThread);
            // Awaited while already on a worker; the method must stay off the main thread, hence
            // the second false.
            await WaitForBackgroundThread.Default;
            threads.Add(_engine.OnMainThread);
            await WaitForMainThread.Default;
            threads.Add(_engine.OnMainThread);
        }
        var t = Await();
        // The last marker needs the main loop to run before the method can return there, so the
        // test has to step.
        _engine.StepUntil(() => t.IsCompleted, "markers awaited");
        Assert.Null(t.Exception);
        Assert.Equal(new[] { true, false, false, true }, threads);
        Assert.False(WaitForMainThread.Default.KeepWaiting);
    }

    [Fact]
    public void A_coroutine_awaiter_completes_once_and_a_failing_continuation_does_not_stop_the_others()
    {
        var awaiter = new CoroutineAwaiter<int>();
        var resumed = new List<int>();
        // Registered first on purpose: if its exception escaped from SetResult, the next
        // continuation would never run.
        awaiter.OnCompleted(() => throw new InvalidOperationException("continuation failed"));
        awaiter.OnCompleted(() => resumed.Add(awaiter.GetResult()));
        awaiter.SetResult(4, null);
        // Must be ignored entirely. If the value were taken, the list would end in 5; if the error
        // were taken, GetResult would raise it.
        awaiter.SetResult(5, new InvalidOperationException("ignored"));
        // Registered after completion, so it runs at once and adds the second 4.
        awaiter.OnCompleted(() => resumed.Add(awaiter.GetResult()));

        Assert.Equal(new[] { 4, 4 }, resumed);
        Assert.True(awaiter.IsCompleted);
    }

    [Fact]
    public void A_task_yield_instruction_waits_for_its_task_and_raises_its_error()
    {
        var source = new TaskCompletionSource<int>();
        var wait = source.Task.AsCoroutine();
        // The wrapper polls the Task through KeepWaiting, so it stays true until the source is
        // given a value.
        Assert.True(wait.KeepWaiting);
        source.SetResult(3);
        Assert.False(wait.KeepWaiting);
        Assert.Equal(3, wait.Result);

        var failing = Task.FromException(new InvalidOperationException("task failed")).AsCoroutine();
        // The error appears when KeepWaiting is read, not when AsCoroutine is called, and it
        // arrives without an AggregateException around it.
        Assert.Equal("task failed", Assert.Throws<InvalidOperationException>(() => failing.KeepWaiting).Message);
        // A canceled task simply ends the wait: KeepWaiting returns false and raises nothing,
        // unlike the failed task above.
        Assert.False(Task.FromCanceled(new CancellationToken(true)).AsCoroutine().KeepWaiting);
    }
}
