/*
 * Checks tasks that report progress while their work runs as a delegate or as a coroutine, and on
 * which thread and how often their hooks are called. A test registers hooks, calls Start, then
 * steps frames with StepUntil, because the test thread is the engine's main thread and main-thread
 * work advances only when it steps. Hooks go to the main thread by default; passing false runs
 * them off it. Values recorded from other threads go into concurrent queues.
 */
using System.Collections;
using System.Collections.Concurrent;
using Engine.Core;
using Framework.Async;

namespace Framework.Tests.Async;

[Collection("Engine")]
public sealed class ProgressTaskTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Worker_progress_hooks_get_each_update_on_the_updating_thread()
    {
        var seen = new ConcurrentQueue<(float, bool)>();
        var task = new ProgressTask<float>(p =>
        {
            p.UpdateProgress(0.5f);
            p.SetResult(null);
            // The promise is already completed here, so this update changes task.Progress to 0.9
            // but is not passed to the hook.
            p.UpdateProgress(0.9f);
        });
        // With false the hook runs inside UpdateProgress on the worker, so the recorded flag is
        // expected to be false.
        task.OnProgressUpdate(v => seen.Enqueue((v, _engine.OnMainThread)), false);
        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Equal(new[] { (0.5f, false) }, seen);
        Assert.Equal(0.9f, task.Progress);
    }

    [Fact]
    public void Main_thread_progress_hooks_are_polled_once_per_frame_while_the_task_runs()
    {
        // Ten updates with a yield after each one spread the work over at least ten frames, giving
        // the per-frame polling something to sample.
        IEnumerator Work(IProgressPromise<float> p)
        {
            for (var i = 1; i <= 10; i++)
            {
                p.UpdateProgress(i / 10f);
                yield return null;
            }
        }
        var polls = new List<(int Frame, float Value)>();
        var task = new ProgressTask<float>(Work);
        task.OnProgressUpdate(v =>
        {
            Assert.True(_engine.OnMainThread);
            polls.Add((Time.FrameCount, v));
        });
        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        var polled = polls.Count;
        // Three further frames show that polling ends with the task and does not merely pause.
        _engine.Host.Step(3);

        Assert.Equal(polled, polls.Count);
        Assert.InRange(polls.Count, 10, 1000);
        // Frame numbers must be consecutive: if the first poll is in frame 7 and there are 12
        // polls, they have to be frames 7 to 18, with no gap and no frame twice.
        Assert.Equal(Enumerable.Range(polls[0].Frame, polls.Count), polls.Select(p => p.Frame));
        // Comparing the values with their sorted copy checks that progress never goes backwards;
        // equal neighbours are allowed.
        Assert.Equal(polls.Select(p => p.Value).OrderBy(v => v), polls.Select(p => p.Value));
        // The first poll comes before the routine's first update, so it sees the default of 0.
        Assert.Equal(0f, polls[0].Value);
        // A bound of 0.9 keeps the test from depending on a poll landing after the very last
        // update.
        Assert.Contains(polls, p => p.Value >= 0.9f);
    }

    [Fact]
    public void A_main_thread_progress_hook_added_after_the_start_without_an_earlier_one_is_never_called()
    {
        IEnumerator Work(IProgressPromise<float> p)
        {
            for (var i = 1; i <= 5; i++)
            {
                p.UpdateProgress(i / 5f);
                yield return null;
            }
        }
        var calls = 0;
        var task = new ProgressTask<float>(Work);
        task.Start();
        // Polling is set up at the start only if a main-thread hook is already present, so a hook
        // that comes first after Start gets nothing. Register main-thread hooks before starting.
        task.OnProgressUpdate(_ => calls++);
        _engine.StepUntil(() => task.IsDone, "task done");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_failing_progress_hook_is_logged_as_a_warning_and_the_task_goes_on()
    {
        var task = new ProgressTask<float>(p =>
        {
            p.UpdateProgress(0.5f);
            p.SetResult(null);
        });
        // This hook throws inside the worker's UpdateProgress call. Were the exception to escape
        // there, SetResult would not be reached and the task would end with an exception.
        task.OnProgressUpdate(_ => throw new InvalidOperationException("hook failed"), false);
        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Null(task.Exception);
        Assert.Contains(_engine.Warnings, w => w.Contains("hook failed"));
    }

    [Fact]
    public void Starting_a_running_progress_task_again_warns()
    {
        IProgressPromise<float>? promise = null;
        // The work only stores the promise and returns, so the task stays running until the test
        // completes it. That makes the second Start hit a running task whatever the worker's
        // timing.
        var task = new ProgressTask<float>(p => promise = p);
        task.Start();
        task.Start();
        Assert.Single(_engine.Warnings, w => w.Contains("The task is running!"));
        _engine.StepUntil(() => Volatile.Read(ref promise) != null, "work started");
        promise!.SetResult(null);
        _engine.StepUntil(() => task.IsDone, "task done");
        task.Start();
        Assert.Single(_engine.Warnings, w => w.Contains("The task has been done!"));
    }

    [Fact]
    public void A_valued_progress_task_completes_with_the_promised_value_and_hands_it_to_the_post_hooks()
    {
        var posted = new ConcurrentQueue<(string, bool)>();
        var task = new ProgressTask<float, string>(p =>
        {
            p.UpdateProgress(1f);
            p.SetResult("value");
        }, runOnMainThread: true);
        // One hook runs on the main thread and the other off it, in registration order. Both must
        // have run by the time IsDone is true, since the queue is read without another step.
        task.OnPostExecute(v => posted.Enqueue((v, _engine.OnMainThread)))
            .OnPostExecute(v => posted.Enqueue((v, _engine.OnMainThread)), false);
        task.Start();
        _engine.StepUntil(() => task.IsDone, "task done");

        Assert.Equal("value", task.Result);
        Assert.Equal(new[] { ("value", true), ("value", false) }, posted);
    }

    [Fact]
    public void A_cancelable_progress_coroutine_task_stops_its_routine_when_cancelled()
    {
        var steps = 0;
        IEnumerator Work(IProgressPromise<float, int> p)
        {
            // The routine never ends by itself, so the task can finish only through Cancel.
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        var task = new ProgressTask<float, int>(Work, cancelable: true);
        Exception? error = null;
        task.OnError(e => error = e);
        task.Start();
        _engine.StepUntil(() => steps >= 3, "routine running");

        Assert.True(task.Cancel());
        _engine.StepUntil(() => task.IsDone, "task done");
        // The count is taken once the task is done; five more frames would raise it if the
        // coroutine were still scheduled.
        var stepsAtEnd = steps;
        _engine.Host.Step(5);

        Assert.IsAssignableFrom<OperationCanceledException>(error);
        Assert.Equal(stepsAtEnd, steps);
    }
}
