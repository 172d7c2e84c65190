/*
 * Runs AsyncTask and its typed form from start to finish and checks which hooks run, on which
 * thread and in what order. The test thread is the engine's main thread, so work and hooks meant
 * for it that are not run inside Start or Cancel advance only while the test steps the engine;
 * worker steps proceed by themselves. Hooks append their name and thread to one queue, which is
 * compared as a whole. A task's result completes before its closing hooks, while the task counts
 * as done only after them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Diagnostics;
using Framework.Async;
using Framework.Execution;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;

[Collection("Engine")]
public sealed class AsyncTaskTests : IDisposable
{
    private readonly EngineHarness _engine = new();
    /// <summary>
    /// Written from the main thread and from workers, so it must be thread-safe and keep the order
    /// of arrival.
    /// </summary>
    private readonly ConcurrentQueue<string> _events = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The suffix is taken on the calling thread at the moment of the call, so it tells where the
    /// hook really ran.
    /// </summary>
    private void Record(string name) => _events.Enqueue(name + (_engine.OnMainThread ? "@main" : "@worker"));

    [SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "The hooks are set through the task's interface, as the framework's callers see it.")]
    private void HookEverything(IAsyncTask task)
    {
        // Each hook is registered twice: by default it runs on the main thread, with false on the
        // worker. The last finish hook also notes whether the task already counts as done.
        task.OnPreExecute(() => Record("pre"))
            .OnPreExecute(() => Record("pre"), false)
            .OnPostExecute(() => Record("post"))
            .OnPostExecute(() => Record("post"), false)
            .OnError(e => Record("error " + e.Message))
            .OnError(e => Record("error " + e.Message), false)
            .OnFinish(() => Record("finish"))
            .OnFinish(() => Record("finish done=" + task.IsDone), false);
        // This is a callback of the result, not a hook, so its place in the queue shows when the
        // result completes relative to the hooks.
        task.Callbackable().OnCallback(_ => Record("callback"));
    }

    [Fact]
    public void A_successful_task_runs_its_hooks_on_their_threads_in_order_and_is_done_after_the_last()
    {
        var task = new AsyncTask(() => Record("work"));
        HookEverything(task);

        task.Start();
        // No engine step has happened yet, so the main-thread pre hook must have run inside Start
        // itself.
        Assert.Equal("pre@main", _events.First());
        _engine.StepUntil(() => task.IsDone, "task done");

        // The callback comes before the post hooks because the result completes first. The final
        // entry says done=False: the task is still running during its last hook.
        Assert.Equal(new[]
        {
            "pre@main", "pre@worker", "work@worker", "callback@worker", "post@main", "post@worker", "finish@main", "finish done=False@worker",
        }, _events);
        Assert.Null(task.Exception);
    }

    [Fact]
    public void A_failing_work_selects_the_error_hooks_and_still_runs_the_finish_hooks()
    {
        var error = new InvalidOperationException("broken");
        var task = new AsyncTask(() => throw error);
        HookEverything(task);

        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Same(error, task.Exception);
        // No post entries: the error hooks take their place, again main thread first. The callback
        // still runs before them, since a failure completes the result too.
        Assert.Equal(new[]
        {
            "pre@main", "pre@worker", "callback@worker", "error broken@main", "error broken@worker", "finish@main", "finish done=False@worker",
        }, _events);
    }

    [Fact]
    public void Work_for_the_main_thread_runs_there_while_the_worker_waits()
    {
        var task = new AsyncTask(() => Record("work"), runOnMainThread: true);
        task.OnPostExecute(() => Record("post"), false);
        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");
        // The worker's post hook comes second because the worker waits for the main thread to
        // finish the work.
        Assert.Equal(new[] { "work@main", "post@worker" }, _events);
    }

    [Fact]
    public void Failing_hooks_are_logged_as_warnings_skip_the_rest_of_their_step_and_leave_the_result_alone()
    {
        var task = new AsyncTask(() => Record("work"));
        // This pre hook fails, yet the work still runs and the task keeps no error. The failing
        // post hook costs the worker's post hook its turn, but the finish step is separate and
        // still runs.
        task.OnPreExecute(() => throw new InvalidOperationException("pre failed"))
            .OnPostExecute(() => throw new InvalidOperationException("post failed"))
            .OnPostExecute(() => Record("post"), false)
            .OnFinish(() => Record("finish"), false);

        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Equal(new[] { "work@worker", "finish@worker" }, _events);
        Assert.Null(task.Exception);
        Assert.Contains(_engine.Warnings, w => w.Contains("pre failed"));
        Assert.Contains(_engine.Warnings, w => w.Contains("post failed"));
    }

    [Fact]
    public void Starting_twice_runs_the_work_once_and_starting_a_finished_task_only_warns()
    {
        var runs = 0;
        IPromise? promise = null;
        // With a promise overload, the work returning does not end the task. It stays running
        // until SetResult below, which leaves time to start it a second time.
        var task = new AsyncTask(p =>
        {
            Interlocked.Increment(ref runs);
            promise = p;
        });

        task.Start();
        task.Start();
        Assert.Single(_engine.Warnings, w => w.Contains("The task is running!"));
        // The promise is written by a worker, hence the volatile read while polling.
        _engine.StepUntil(() => Volatile.Read(ref promise) != null, "work started");
        promise!.SetResult(null);
        _engine.StepUntil(() => task.IsDone, "task done");
        // Starting after the end gives a different warning from starting while running, and the
        // run count stays at 1.
        task.Start();

        Assert.Equal(1, runs);
        Assert.Single(_engine.Warnings, w => w.Contains("The task has been done!"));
    }

    [Fact]
    public void A_promise_task_finishes_only_when_its_promise_is_completed()
    {
        IPromise? promise = null;
        var task = new AsyncTask(p => promise = p);
        task.Start();
        // Long enough for the work to return, so the task would be done here if returning were
        // enough.
        _engine.StepFor(100);
        Assert.NotNull(promise);
        Assert.False(task.IsDone);

        promise!.SetResult("late");
        _engine.StepUntil(() => task.IsDone, "task done");
        Assert.Equal("late", task.Result);
    }

    [Fact]
    public void Cancelling_before_the_start_completes_the_task_so_that_start_runs_nothing()
    {
        var task = new AsyncTask(_ => Record("work"), cancelable: true);
        HookEverything(task);

        Assert.True(task.Cancel());
        task.Start();
        // Gives work that was started by mistake time to record itself before the queue is
        // checked.
        _engine.StepFor(50);

        Assert.True(task.IsDone && task.IsCancelled);
        // The callback runs inside Cancel on the calling thread. None of the hooks appear, as they
        // belong to a run that did not take place.
        Assert.Equal(new[] { "callback@main" }, _events);
        Assert.Single(_engine.Warnings, w => w.Contains("The task has been done!"));
    }

    [Fact]
    public void Cancelling_while_running_completes_at_once_and_runs_the_error_and_finish_hooks()
    {
        // The work leaves its promise open, so cancelling is the only thing that can end this
        // task.
        var task = new AsyncTask(_ => Record("work"), cancelable: true);
        task.OnError(e => Record("error " + e.GetType().Name), false).OnFinish(() => Record("finish"));
        task.Start();
        // Waits until the work has run, so that the cancel meets a running task and not one that
        // has yet to start.
        _engine.StepUntil(() => _events.Contains("work@worker"), "work started");

        Assert.True(task.Cancel());
        // The result is cancelled as soon as Cancel returns; IsDone follows after the error and
        // finish hooks, which need the steps below.
        Assert.True(task.IsCancelled);
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Equal(new[] { "work@worker", "error OperationCanceledException@worker", "finish@main" }, _events);
    }

    [Fact]
    public void A_promise_task_for_the_main_thread_cannot_be_cancelled()
    {
        var task = new AsyncTask(p => p.SetResult(null), runOnMainThread: true, cancelable: true);
        // Refused although the task was created with cancelable: true; running promise work on the
        // main thread takes precedence.
        Assert.False(task.Cancel());
        Assert.False(task.IsDone);
    }

    [Fact]
    public void A_delayed_start_returns_at_once_on_the_untyped_task_and_after_the_delay_on_the_typed_one()
    {
        var untyped = new AsyncTask(() => Record("untyped"));
        var clock = Stopwatch.StartNew();
        untyped.Start(500);
        // The bound lies below the delay of 500, so a Start that slept through the delay would
        // fail here.
        Assert.InRange(clock.ElapsedMilliseconds, 0, 300);
        _engine.StepFor(150);
        // At most about 300 + 150 = 450 ms have passed, which is still short of the delay, so
        // nothing may have run.
        Assert.Empty(_events);
        _engine.StepUntil(() => untyped.IsDone, "delayed untyped task done");
        Assert.InRange(clock.ElapsedMilliseconds, 450, 10000);

        var typed = new AsyncTask<int>(() => 1);
        clock.Restart();
        typed.Start(300);
        // The typed Start holds its caller for the delay. The bound is slightly under 300 to allow
        // for timer granularity.
        Assert.InRange(clock.ElapsedMilliseconds, 280, 10000);
        _engine.StepUntil(() => typed.IsDone, "delayed typed task done");
    }

    [Fact]
    public void A_coroutine_task_runs_its_routine_on_the_main_thread_and_completes_at_its_end()
    {
        var frames = 0;
        IEnumerator Routine()
        {
            for (var i = 0; i < 3; i++)
            {
                Record("step");
                frames++;
                yield return null;
            }
        }
        var task = new AsyncTask(Routine());
        task.Start();
        _engine.StepUntil(() => task.IsDone, "coroutine task done");

        // Needed beside the check on the queue, since Assert.All also passes on an empty
        // collection.
        Assert.Equal(3, frames);
        Assert.All(_events, e => Assert.Equal("step@main", e));
        Assert.Null(task.Exception);
    }

    [Fact]
    public void An_error_deep_inside_a_nested_routine_completes_the_coroutine_task_with_it()
    {
        IEnumerator Inner()
        {
            yield return null;
            // Thrown after a yield, so it surfaces in a later engine step and inside the nested
            // routine, not within Start.
            throw new InvalidOperationException("nested failure");
        }
        IEnumerator Outer()
        {
            yield return Inner();
        }
        var task = new AsyncTask(Outer());
        task.Start();
        _engine.StepUntil(() => task.IsDone, "coroutine task done");

        Assert.Equal("nested failure", task.Exception!.Message);
        // The error belongs to the task alone; the engine's console must not report it a second
        // time as an unhandled exception.
        Assert.DoesNotContain(_engine.Host.Loop.Console.Snapshot(), l => l.Type == Engine.Core.LogType.Exception);
    }

    [Fact]
    public void A_typed_task_hands_its_value_to_the_post_hooks_on_both_threads()
    {
        var task = new AsyncTask<int>(() =>
        {
            Record("work");
            return 42;
        }, runOnMainThread: true);
        task.OnPostExecute(v => Record("post " + v)).OnPostExecute(v => Record("post " + v), false);
        task.Start();
        _engine.StepUntil(() => task.IsDone, "typed task done");

        Assert.Equal(42, task.Result);
        Assert.Equal(42, ((IAsyncResult)task).Result);
        // The work yields 42 on the main thread, and the worker's hook receives the same value
        // afterwards.
        Assert.Equal(new[] { "work@main", "post 42@main", "post 42@worker" }, _events);
    }

    [Fact]
    public void Typed_promise_and_coroutine_tasks_complete_with_the_value_given_to_the_promise()
    {
        // The work only hands the promise on to another worker and returns, so the task ends when
        // that worker sets the value.
        var promised = new AsyncTask<string>(p => Executors.RunAsyncNoReturn(() => p.SetResult("from a worker")));
        IEnumerator Routine(IPromise<string> p)
        {
            yield return null;
            p.SetResult("from a routine");
        }
        var routine = new AsyncTask<string>(Routine);
        promised.Start();
        routine.Start();
        _engine.StepUntil(() => promised.IsDone && routine.IsDone, "typed tasks done");

        Assert.Equal("from a worker", promised.Result);
        // The task is already done, so the wait returns its value immediately instead of blocking
        // the main thread.
        Assert.Equal("from a routine", routine.Synchronized().WaitForResult(10));
    }

    [Fact]
    public void A_coroutine_waiting_on_a_task_resumes_only_once_its_finish_hooks_ran()
    {
        var finished = false;
        // Null means not resumed yet, which lets the loop below tell a missing resume from a wrong
        // one.
        var resumedAfterFinish = (bool?)null;
        var task = new AsyncTask(() => { });
        task.OnFinish(() => finished = true);
        IEnumerator Waiter()
        {
            yield return task.WaitForDone();
            // Both the finish hook and this routine run on the main thread, so the plain variable
            // needs no locking.
            resumedAfterFinish = finished && task.IsDone;
        }
        // The waiter is set going before the task starts, so its wait covers the whole run.
        Executors.RunOnCoroutineNoReturn(Waiter());
        task.Start();
        _engine.StepUntil(() => resumedAfterFinish != null, "waiting coroutine resumed");
        Assert.True(resumedAfterFinish);
    }
}
