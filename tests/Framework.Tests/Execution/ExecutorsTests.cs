/*
 * Tests how work moves between worker threads and the main thread, and how coroutines are run,
 * bound to results and cancelled. The test thread is the main thread, so queued work runs only
 * when a test steps frames, and a test that blocks on a worker waiting for the main thread would
 * hang. Tests therefore join workers that merely post, and use StepUntil for workers that wait.
 * Exceptions on workers are caught into locals and checked on the test thread.
 */
using System.Collections;
using Engine.Core;
using Framework.Async;
using Framework.Execution;
using Framework.Tests.Async;

namespace Framework.Tests.Execution;

[Collection("Engine")]
public sealed class ExecutorsTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Main_thread_work_runs_at_once_on_the_main_thread_and_on_the_next_frame_from_elsewhere()
    {
        var ran = new List<string>();
        Executors.RunOnMainThread(() => ran.Add("at once"));
        Assert.Equal(new[] { "at once" }, ran);
        Assert.True(Executors.IsMainThread);

        // OnMainThread is evaluated when the posted action runs, not when it is posted, so the
        // text records the thread that really executed it.
        var worker = new Thread(() => Executors.RunOnMainThread(() => ran.Add(_engine.OnMainThread ? "posted on main" : "posted elsewhere")));
        worker.Start();
        worker.Join();
        // The worker has ended, yet its action has not run, because nothing has stepped a frame
        // since it was posted.
        Assert.Single(ran);
        _engine.Host.Step();
        Assert.Equal(new[] { "at once", "posted on main" }, ran);
    }

    [Fact]
    public void Work_that_ends_on_a_worker_asks_for_the_next_frame_at_once_so_a_screen_waiting_on_it_is_not_left_asleep()
    {
        // Stepping once first clears the startup work, so the loop reports that it may sleep and
        // the later drop to zero can be attributed to the worker.
        _engine.Host.Step();
        var loop = Engine.Hosting.EngineLoop.Current;
        Assert.True(loop.SecondsUntilNeeded() > 0, "an idle engine may sleep");

        Executors.RunAsyncNoReturn(() => { });

        // The worker finishes at an unknown moment, so the value is polled for up to five seconds.
        // No frame is stepped meanwhile, which means the request comes from the worker's end
        // itself.
        Assert.True(SpinWait.SpinUntil(() => loop.SecondsUntilNeeded() == 0, 5000), "the engine would sleep past the worker's end");
    }

    [Fact]
    public void A_waiting_caller_gets_the_value_or_the_error_of_the_main_thread_work()
    {
        var error = new InvalidOperationException("main thread failure");
        var value = 0;
        Exception? raised = null;
        var onMain = false;
        var worker = new Thread(() =>
        {
            value = Executors.RunOnMainThreadAndWait(() =>
            {
                onMain = _engine.OnMainThread;
                return 7;
            });
            try
            {
                // With true the call blocks until the action has run and rethrows its exception
                // here, as the same object.
                Executors.RunOnMainThread(() => throw error, true);
            }
            catch (Exception e)
            {
                raised = e;
            }
        });
        worker.Start();
        // Joining the worker here would deadlock, since it waits for frames that only this thread
        // can step.
        _engine.StepUntil(() => !worker.IsAlive, "worker done");

        Assert.Equal(7, value);
        Assert.True(onMain);
        Assert.Same(error, raised);
        Assert.False(Executors.IsMainThread && !_engine.OnMainThread);
    }

    [Fact]
    public void A_caller_waiting_for_the_main_thread_is_released_when_the_engine_stops()
    {
        Exception? raised = null;
        var worker = new Thread(() =>
        {
            try
            {
                Executors.RunOnMainThread(() => { }, true);
            }
            catch (Exception e)
            {
                raised = e;
            }
        });
        worker.Start();
        Thread.Sleep(50);
        // No frame is stepped in this test, so the queued action never runs and only stopping the
        // host can release the waiting worker, with an InvalidOperationException.
        _engine.Host.Dispose();
        Assert.True(worker.Join(5000));
        Assert.IsType<InvalidOperationException>(raised);
    }

    [Fact]
    public void A_bound_coroutine_starts_inside_the_call_completes_its_result_and_stops_when_cancelled()
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        // The first step runs inside this call, giving 1. Three frames bring it to 4, and after
        // Cancel three more frames leave it at 4.
        var result = Executors.RunOnCoroutine(Forever());
        Assert.Equal(1, steps);
        _engine.Host.Step(3);
        Assert.Equal(4, steps);

        Assert.True(result.Cancel());
        _engine.Host.Step(3);
        Assert.Equal(4, steps);
        Assert.True(result.IsCancelled);
    }

    [Fact]
    public void A_coroutine_started_from_a_worker_begins_on_the_next_frame_on_the_main_thread()
    {
        var steps = new List<bool>();
        IEnumerator Routine()
        {
            steps.Add(_engine.OnMainThread);
            yield return null;
            steps.Add(_engine.OnMainThread);
        }
        // Calling Routine() on the worker only creates the iterator; its body starts at the first
        // advance, on the main thread. Two frames are needed, one for each recorded step.
        var worker = new Thread(() => Executors.RunOnCoroutineNoReturn(Routine()));
        worker.Start();
        Assert.True(worker.Join(5000), "Starting a coroutine from a worker must not wait for the main thread.");
        Assert.Empty(steps);
        _engine.Host.Step(2);
        Assert.Equal(new[] { true, true }, steps);
    }

    [Fact]
    public void Bound_coroutines_survive_a_scene_load()
    {
        SceneManager.Register(0, "first", () => new SceneObject("in first"));
        SceneManager.Register(1, "second", () => new SceneObject("in second"));
        _engine.Host.Loop.LoadFirstScene(0);
        var steps = 0;
        IEnumerator Routine()
        {
            // The routine is finite so that its result can complete, and ten steps are enough for
            // it to be still running when the scene changes.
            while (steps < 10)
            {
                steps++;
                yield return null;
            }
        }
        var result = Executors.RunOnCoroutine(Routine());
        SceneManager.LoadScene(1);
        _engine.StepUntil(() => result.IsDone, "routine done across the load");
        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.Null(result.Exception);
    }

    [Fact]
    public void Coroutine_waits_are_refused_off_the_main_thread()
    {
        Exception? raised = null;
        var worker = new Thread(() =>
        {
            try
            {
                // The refusal comes from the call itself, before anything is waited on. The same
                // call on the main thread returns a wait object that keeps waiting while its
                // condition is true.
                Executors.WaitWhile(() => true);
            }
            catch (Exception e)
            {
                raised = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<NotSupportedException>(raised);
        Assert.True(Executors.WaitWhile(() => true).KeepWaiting);
    }

    [Fact]
    public void Worker_errors_are_logged_instead_of_ending_the_process()
    {
        var done = new ManualResetEventSlim();
        Executors.RunAsyncNoReturn(() =>
        {
            try
            {
                throw new InvalidOperationException("worker failure");
            }
            finally
            {
                // The signal is set while the exception is still leaving the delegate, so the
                // error may not be logged yet when the wait returns. That is why the log is then
                // polled while stepping frames.
                done.Set();
            }
        });
        Assert.True(done.Wait(5000, TestContext.Current.CancellationToken));
        _engine.StepUntil(() => _engine.Errors.Any(e => e.Contains("worker failure")), "worker error logged");
    }
}
