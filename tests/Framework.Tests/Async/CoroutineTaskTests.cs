/*
 * Tests CoroutineTask, which wraps a result or a piece of work and offers states, combinators,
 * continuations and delays in the style of the platform's tasks. Many tests drive a task through
 * an AsyncResult they hold themselves, so they decide when and how it ends. Plain work and
 * continuations are expected to finish within the call that triggers them, while routines, delays
 * and work handed over by a worker need engine frames. Assertions without a step in between are
 * therefore part of what is tested.
 */
using System.Collections;
using Engine.Core;
using Framework.Async;

namespace Framework.Tests.Async;

using Options = Framework.Async.CoroutineTaskContinuationOptions;

/// <summary>
/// Tests of one collection don't run in parallel with each other, which matters here because state
/// such as Time.TimeScale is static and shared.
/// </summary>
[Collection("Engine")]
public sealed class CoroutineTaskTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Public because it is a parameter type of a public theory method.
    /// </summary>
    public enum Outcome { Success, Fault, Cancel }

    /// <summary>
    /// The cancel outcome needs a result that was created as cancelable, which is why the callers
    /// pass true to its constructor.
    /// </summary>
    private static void Complete(AsyncResult result, Outcome outcome)
    {
        switch (outcome)
        {
            case Outcome.Success: result.SetResult(null); break;
            case Outcome.Fault: result.SetException(new InvalidOperationException("faulted")); break;
            default: result.Cancel(); break;
        }
    }

    private static CoroutineTask Finished(Outcome outcome)
    {
        var result = new AsyncResult(true);
        Complete(result, outcome);
        return new CoroutineTask(result);
    }

    [Fact]
    public void Work_given_on_the_main_thread_runs_at_once_and_from_a_worker_on_the_next_frame()
    {
        var ranOnMain = false;
        Assert.True(CoroutineTask.Run(() => ranOnMain = _engine.OnMainThread).IsCompleted);
        Assert.True(ranOnMain);

        CoroutineTask? fromWorker = null;
        // If the state check inside the work failed, its exception would fault the task, and the
        // IsCompleted assertion after the step would show it.
        var worker = new Thread(() => fromWorker = CoroutineTask.Run(s => Assert.Equal("state", s), "state"));
        worker.Start();
        worker.Join();
        Assert.False(fromWorker!.IsDone);
        _engine.Host.Step();
        Assert.True(fromWorker.IsCompleted);
    }

    [Fact]
    public void Task_states_follow_the_outcome_of_the_work()
    {
        var faulted = CoroutineTask.Run(() => throw new InvalidOperationException("broken"));
        var value = CoroutineTask.Run(() => 6 * 7);
        // IsCompleted here means success only; a faulted or cancelled task is done but not
        // completed. The platform's own Task reports all three as completed.
        Assert.True(faulted.IsFaulted && !faulted.IsCompleted && !faulted.IsCancelled);
        Assert.Equal("broken", faulted.Exception!.Message);
        Assert.Equal(42, value.Result);

        var cancelled = Finished(Outcome.Cancel);
        Assert.True(cancelled.IsCancelled && !cancelled.IsFaulted && !cancelled.IsCompleted);
    }

    [Fact]
    public void Routine_tasks_run_as_coroutines_bound_to_their_result()
    {
        // The task's value is what the routine puts into the promise after its three frames, not
        // anything it yields.
        IEnumerator Count(IPromise<int> promise)
        {
            for (var i = 1; i <= 3; i++) yield return null;
            promise.SetResult(3);
        }
        var valued = CoroutineTask.Run<int>(Count);
        // Throws before there is a routine to run, so the task must be faulted without a frame
        // being stepped.
        var failing = CoroutineTask.Run<int>(_ => throw new InvalidOperationException("no routine"));
        IEnumerator Frames()
        {
            yield return null;
            yield return null;
        }
        var plain = CoroutineTask.Run(Frames());

        Assert.True(failing.IsFaulted);
        Assert.Throws<ArgumentNullException>(() => CoroutineTask.Run((IEnumerator)null!));
        _engine.StepUntil(() => valued.IsDone && plain.IsDone, "routines done");
        Assert.Equal(3, valued.Result);
        Assert.True(plain.IsCompleted);
    }

    [Fact]
    public void WhenAll_of_a_failed_and_a_successful_task_is_faulted_with_one_aggregated_error()
    {
        // Only the failed task adds an inner error. In the next check a cancelled task outweighs a
        // failed one, and an empty call completes at once.
        var all = CoroutineTask.WhenAll(Finished(Outcome.Fault), Finished(Outcome.Success));
        Assert.True(all.IsFaulted);
        var aggregate = Assert.IsType<AggregateException>(all.Exception);
        Assert.Equal("faulted", Assert.Single(aggregate.InnerExceptions).Message);

        Assert.True(CoroutineTask.WhenAll(Finished(Outcome.Fault), Finished(Outcome.Cancel)).IsCancelled);
        Assert.True(CoroutineTask.WhenAll().IsCompleted);
    }

    [Fact]
    public void WhenAll_of_values_waits_for_the_last_task_and_keeps_the_task_order()
    {
        var first = new AsyncResult<int>();
        var second = new AsyncResult<int>();
        var all = CoroutineTask.WhenAll(new CoroutineTask<int>(first), new CoroutineTask<int>(second));
        // Finishes the tasks in reverse: the values must still come out as 1, 2, placed by
        // argument position and not by time of completion.
        second.SetResult(2);
        Assert.False(all.IsDone);
        var worker = new Thread(() => first.SetResult(1));
        worker.Start();
        worker.Join();
        Assert.Equal(new[] { 1, 2 }, all.Result);
    }

    [Fact]
    public void WhenAny_completes_with_the_first_task_that_finishes()
    {
        var slow = new AsyncResult();
        var fast = new AsyncResult();
        var slowTask = new CoroutineTask(slow);
        var fastTask = new CoroutineTask(fast);
        var any = CoroutineTask.WhenAny(slowTask, fastTask);
        // A failure counts as finishing, so the later success of the slow task must not replace
        // the answer. With no tasks there could be no first one, hence the exception for an empty
        // call.
        fast.SetException(new InvalidOperationException("first, even failed"));
        slow.SetResult(null);
        Assert.Same(fastTask, any.Result);
        Assert.Throws<ArgumentException>(() => CoroutineTask.WhenAny());
    }

    [Theory]
    [InlineData(Outcome.Success, Options.None, true)]
    [InlineData(Outcome.Success, Options.OnCompleted, true)]
    [InlineData(Outcome.Success, Options.OnFaulted, false)]
    [InlineData(Outcome.Success, Options.OnCanceled, false)]
    [InlineData(Outcome.Fault, Options.None, true)]
    [InlineData(Outcome.Fault, Options.OnFaulted, true)]
    [InlineData(Outcome.Fault, Options.OnCompleted, false)]
    [InlineData(Outcome.Fault, Options.OnCanceled, false)]
    [InlineData(Outcome.Cancel, Options.OnCanceled, true)]
    [InlineData(Outcome.Cancel, Options.OnFaulted, false)]
    [InlineData(Outcome.Cancel, Options.OnCompleted | Options.OnFaulted, false)]
    [InlineData(Outcome.Cancel, Options.None, true)]
    public void A_continuation_runs_only_when_its_options_allow_and_is_cancelled_otherwise(Outcome outcome, Options options, bool runs)
    {
        var source = new AsyncResult(true);
        var task = new CoroutineTask(source);
        var ran = false;
        // Attached while the source is still pending, so the options are judged when Complete ends
        // it, within that same call. A continuation that isn't allowed ends as cancelled, so
        // whoever waits on it isn't left hanging: a cancelled source with OnCompleted and
        // OnFaulted combined gives ran false and next cancelled.
        var next = task.ContinueWith(() => ran = true, options);
        Assert.False(next.IsDone);

        Complete(source, outcome);

        Assert.Equal(runs, ran);
        Assert.Equal(!runs, next.IsCancelled);
        Assert.Equal(runs, next.IsCompleted);
    }

    [Fact]
    public void Continuations_hand_on_values_run_routines_and_turn_errors_into_faults()
    {
        var done = Finished(Outcome.Success);
        // The source is already finished, so the function runs during ContinueWith and its value
        // can be read straight away.
        Assert.Equal("after success", done.ContinueWith(t => t.IsCompleted ? "after success" : "?").Result);
        Assert.True(done.ContinueWith(_ => throw new InvalidOperationException("continuation failed")).IsFaulted);

        IEnumerator Frame()
        {
            yield return null;
        }
        // Receives both the finished task and the promise for the new one, so the value 1 proves
        // that the right predecessor was handed over.
        IEnumerator Fill(CoroutineTask previous, IPromise<int> promise)
        {
            yield return null;
            promise.SetResult(previous.IsCompleted ? 1 : 0);
        }
        var routine = done.ContinueWith(Frame());
        var fromTask = done.ContinueWith(_ => Frame());
        var valued = done.ContinueWith<int>(Fill);
        Assert.False(routine.IsDone || fromTask.IsDone || valued.IsDone);
        _engine.StepUntil(() => routine.IsDone && fromTask.IsDone && valued.IsDone, "continuation routines done");
        Assert.Equal(1, valued.Result);
    }

    [Fact]
    public void Delay_counts_real_time_also_while_game_time_is_paused()
    {
        // Stops game time, so only a delay that counts real time can end.
        Time.TimeScale = 0;
        var delay = CoroutineTask.Delay(250);
        // The delay must still be pending after 13 frames and be over after 17, so both counts
        // depend on how much real time a harness step stands for.
        _engine.Host.Step(13);
        Assert.False(delay.IsDone);
        _engine.Host.Step(4);
        Assert.True(delay.IsCompleted);
        Assert.True(CoroutineTask.Delay(TimeSpan.Zero).IsCompleted);
    }

    [Fact]
    public void A_coroutine_can_wait_on_a_task_and_a_method_can_await_it()
    {
        var source = new AsyncResult<string>();
        var task = new CoroutineTask<string>(source);
        var resumed = false;
        IEnumerator Waiter()
        {
            yield return task.WaitForDone();
            resumed = true;
        }
        CoroutineTask.Run(Waiter());
        string? awaited = null;
        async Task Await() => awaited = await task;
        var pending = Await();
        // Gives the coroutine frames to reach its wait, and shows that neither waiter goes on
        // while the source is pending.
        _engine.Host.Step(2);
        Assert.False(resumed || pending.IsCompleted);

        source.SetResult("value");
        // The coroutine needs this frame to notice that the task ended and to go on.
        _engine.Host.Step();
        Assert.True(resumed);
        Assert.Equal("value", awaited);
    }
}
