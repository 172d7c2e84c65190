/*
 * Exercises ThreadTimerExecutor with real threads and real time: where and when commands run, how
 * tasks end by cancel, by duration or by Stop, and where exceptions go. Every test calls Start
 * before it schedules, because Delay throws on an executor that isn't started. Commands run off
 * the test thread, except the end commands that Stop runs itself, so the tests wait on events, on
 * the task or through WaitUntil before they assert. xUnit builds a new instance per test, so tests
 * share neither engine nor executor.
 */
using Engine.Core;
using Engine.Hosting;
using Framework.Execution;

namespace Framework.Tests.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>The engine only collects the log lines here; the executor itself never needs it.</summary>
[Collection("Engine")]
public sealed class ThreadTimerExecutorTests : IDisposable
{
    /// <summary>
    /// Upper bound for a wait, not an expected duration: a passing test goes on as soon as its
    /// signal comes, and only a failing one uses up the 5 seconds.
    /// </summary>
    private const int WaitMs = 5000;

    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    private readonly ThreadTimerExecutor _executor = new();

    public ThreadTimerExecutorTests()
    {
        _host = _engine.Host;
    }

    public void Dispose()
    {
        // The executor goes before the engine, because a failing duration command logs its warning
        // to the engine's console.
        _executor.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Polls about every 5 ms on the calling thread and throws a TimeoutException naming what was
    /// awaited. The condition is tested before the limit, so one that already holds returns without
    /// sleeping. It must do its own locking for state that commands change.
    /// </summary>
    private static void WaitUntil(Func<bool> condition, string what)
    {
        var limit = DateTime.UtcNow.AddMilliseconds(WaitMs);
        while (!condition())
        {
            if (DateTime.UtcNow > limit) throw new TimeoutException(what);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void A_delayed_command_runs_on_a_pool_worker_after_its_delay_and_completes_there()
    {
        _executor.Start();
        var before = DateTime.Now.Ticks;
        long ranAt = 0;
        int commandThread = 0, callbackThread = 0;
        var onPool = false;
        using var done = new ManualResetEventSlim();

        var task = _executor.Delay(() =>
        {
            ranAt = DateTime.Now.Ticks;
            commandThread = Environment.CurrentManagedThreadId;
            onPool = Thread.CurrentThread.IsThreadPoolThread;
        }, 100);
        // The 100 ms delay leaves time to register this callback before the command runs, so the
        // recorded thread is the one that completes the task. Set comes last, so that the test
        // reads the thread id only after it was written.
        task.Callbackable().OnCallback(_ =>
        {
            callbackThread = Environment.CurrentManagedThreadId;
            done.Set();
        });

        Assert.True(done.Wait(WaitMs, TestContext.Current.CancellationToken));
        // The start was read before Delay was called, so scheduling time can only lengthen the
        // measured span. A tick is 100 ns, which makes the bound 10,000 * 100 = 1,000,000 ticks.
        Assert.True(ranAt - before >= TimeSpan.TicksPerMillisecond * 100, $"ran after {(ranAt - before) / 10_000.0} ms");
        Assert.True(onPool);
        Assert.NotEqual(Environment.CurrentManagedThreadId, commandThread);
        Assert.Equal(commandThread, callbackThread);
        Assert.Null(task.Exception);
    }

    [Fact]
    public void A_task_due_earlier_than_the_awaited_one_wakes_the_dispatcher_and_runs_first()
    {
        _executor.Start();
        var late = _executor.Delay(() => { }, 60_000);
        // Gives the dispatcher time to settle into its wait for the 60-second task, so that the
        // next one really has to wake it.
        Thread.Sleep(20);

        var early = _executor.Delay(() => 42, 50);

        // A dispatcher that slept on until the first task's due time would miss this 5-second
        // limit by far.
        Assert.Equal(42, early.Synchronized().WaitForResult(WaitMs));
        Assert.False(late.IsDone);
        Assert.True(late.Cancel());
        // Only the call that does the cancelling returns true; a repeated one changes nothing and
        // returns false.
        Assert.False(late.Cancel());
        Assert.True(late.IsCancelled);
    }

    [Fact]
    public void Stop_wakes_a_dispatcher_waiting_on_an_empty_queue_and_it_ends()
    {
        _executor.Start();
        Assert.True(_executor.IsDispatching);

        _executor.Stop();

        // Read with no wait in between, so Stop may return only once the dispatcher has ended. The
        // second Start below shows that a stopped executor can be used again.
        Assert.False(_executor.IsDispatching);
        Assert.Equal("The ScheduledExecutor isn't started.", Assert.Throws<InvalidOperationException>(() => _executor.Delay(() => { }, 0)).Message);
        _executor.Start();
        Assert.True(_executor.IsDispatching);
        Assert.Equal(1, _executor.Delay(() => 1, 0).Synchronized().WaitForResult(WaitMs));
    }

    [Fact]
    public void A_duration_task_with_everything_left_out_repeats_every_10_ms_until_cancelled()
    {
        _executor.Start();
        var updates = new List<long>();

        // The argument t is the nominal elapsed time in whole periods, not a clock reading: the
        // first five updates get 0, 10, 20, 30 and 40 however late they run.
        var task = _executor.FixedRateAtDuration(t =>
        {
            lock (updates) updates.Add(t);
        });
        WaitUntil(() => { lock (updates) return updates.Count >= 5; }, "five updates");

        Assert.True(task.Cancel());
        Assert.True(task.IsCancelled);
        // Lets an update that was already under way at the cancel finish before the list is
        // compared.
        Thread.Sleep(50);
        lock (updates)
        {
            Assert.Equal(Enumerable.Range(0, updates.Count).Select(i => i * 10L), updates);
            var count = updates.Count;
            Thread.Sleep(50);
            Assert.True(updates.Count <= count + 1, "updates went on after the cancel");
        }
    }

    [Fact]
    public void A_duration_task_ends_with_its_end_command_once_the_duration_is_reached()
    {
        _executor.Start();
        var events = new List<string>();
        using var ended = new ManualResetEventSlim();

        // With the delay and period left null the runs come at 0, 10, 20 and so on. Those up to 30
        // lie below the duration of 35; the run at 40 reaches it, so the task is cancelled and the
        // end command runs first, and then that run still makes its own update.
        var task = _executor.FixedRateAtDuration(t => { lock (events) events.Add("u" + t); }, () => { lock (events) events.Add("end"); }, null, null, 35);
        task.Callbackable().OnCallback(_ => ended.Set());

        Assert.True(ended.Wait(WaitMs, TestContext.Current.CancellationToken));
        // The callback comes with the cancel, which is before "u40" is added, so the sixth event
        // needs a wait of its own.
        WaitUntil(() => { lock (events) return events.Count == 6; }, "the last update");
        Assert.Equal(new[] { "u0", "u10", "u20", "u30", "end", "u40" }, events);
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void Runs_of_a_fixed_rate_command_slower_than_its_period_overlap()
    {
        _executor.Start();
        int running = 0, most = 0, runs = 0;

        // A run lasts 60 ms and a new one is due every 20 ms, so about three should overlap. The
        // test asks for two only, as the pool may be slow to supply threads.
        var task = _executor.FixedRate(() =>
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            Interlocked.Increment(ref runs);
            Thread.Sleep(60);
            Interlocked.Decrement(ref running);
        }, 0, 20);
        WaitUntil(() => Volatile.Read(ref runs) >= 6, "six runs");
        task.Cancel();

        Assert.True(most >= 2, $"at most {most} runs at once");
    }

    [Fact]
    public void Command_errors_fail_one_time_tasks_silently_keep_fixed_rate_going_and_end_duration_tasks_with_a_warning()
    {
        _executor.Start();
        var error = new InvalidOperationException("one-time boom");
        var repeats = 0;
        var durationRuns = 0;

        // Three kinds of task fail in three ways: the one-time task keeps the exception, the
        // fixed-rate task drops it and goes on, and the duration task logs a warning and stops
        // repeating.
        var oneTime = _executor.Delay(() => throw error, 0);
        var fixedRate = _executor.FixedRate(() =>
        {
            Interlocked.Increment(ref repeats);
            throw new InvalidOperationException("fixed-rate boom");
        }, 0, 10);
        var duration = _executor.FixedRateAtDuration(_ =>
        {
            Interlocked.Increment(ref durationRuns);
            throw new InvalidOperationException("duration boom");
        });
        Assert.True(oneTime.Synchronized().WaitForDone());
        WaitUntil(() => Volatile.Read(ref repeats) >= 3, "three fixed-rate runs");
        WaitUntil(() => _host.Loop.Console.Contains(LogType.Warning, "duration boom"), "the duration warning");
        // Five default periods of 10 ms, enough for a second duration run to show up if the task
        // were still queued.
        Thread.Sleep(50);

        Assert.Same(error, oneTime.Exception);
        Assert.False(fixedRate.IsDone);
        Assert.Equal(1, durationRuns);
        // After its error the duration task is no longer repeated, yet it isn't marked as done
        // either, so code waiting for its completion would go on waiting.
        Assert.False(duration.IsDone);
        Assert.False(_host.Loop.Console.Contains(LogType.Warning, "one-time boom"));
        Assert.False(_host.Loop.Console.Contains(LogType.Warning, "fixed-rate boom"));
    }

    [Fact]
    public void Stop_cancels_pending_tasks_and_a_duration_task_runs_its_end_command_on_the_stopping_thread()
    {
        _executor.Start();
        var endThread = 0;
        // Everything is first due in 60 seconds, so no command has run when Stop comes and the
        // tasks can end only by its cancel.
        var tasks = new IAsyncResult[]
        {
            _executor.Delay(() => { }, 60_000),
            _executor.FixedRate(() => { }, 60_000, 10),
            _executor.FixedRateAtDuration(_ => { }, () => endThread = Environment.CurrentManagedThreadId, 60_000L),
        };

        _executor.Stop();

        Assert.All(tasks, t => Assert.True(t.IsCancelled));
        Assert.Equal(Environment.CurrentManagedThreadId, endThread);
        Assert.False(_executor.IsDispatching);
    }

    [Fact]
    public void A_periodic_run_under_way_at_the_stop_is_not_queued_again_and_a_new_start_does_not_revive_it()
    {
        _executor.Start();
        var updates = 0;
        var ends = 0;
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // The first run blocks until released, which holds it under way across the Stop. Later
        // runs would return at once but still be counted.
        var task = _executor.FixedRateAtDuration(_ =>
        {
            if (Interlocked.Increment(ref updates) > 1) return;
            entered.Set();
            release.Wait();
        }, () => Interlocked.Increment(ref ends), 0L, 10L);
        Assert.True(entered.Wait(WaitMs, TestContext.Current.CancellationToken));

        _executor.Stop();
        Assert.False(_executor.IsDispatching);
        release.Set();
        WaitUntil(() => task.IsDone, "the running task ends cancelled");
        _executor.Start();
        // Ten periods of 10 ms, so a task revived by the new Start would have raised the update
        // count by now.
        Thread.Sleep(100);

        Assert.True(task.IsCancelled);
        Assert.Equal(1, Volatile.Read(ref updates));
        Assert.Equal(1, ends);
    }

    [Fact]
    public void An_end_command_failing_during_Stop_reaches_the_caller_after_every_task_was_cancelled()
    {
        _executor.Start();
        var otherEnds = 0;
        var failing = _executor.FixedRateAtDuration(_ => { }, () => throw new InvalidOperationException("end failed"), 60_000L);
        var other = _executor.FixedRateAtDuration(_ => { }, () => otherEnds++, 60_000L);
        var oneTime = _executor.Delay(() => { }, 60_000);

        // Stop goes on past the failing end command, cancels the remaining tasks and only then
        // throws that same exception, not wrapped in an AggregateException.
        var error = Assert.Throws<InvalidOperationException>(() => _executor.Stop());

        Assert.Equal("end failed", error.Message);
        Assert.All(new[] { failing, other, oneTime }, t => Assert.True(t.IsCancelled));
        Assert.Equal(1, otherEnds);
        Assert.False(failing.Cancel());
        Assert.False(_executor.IsDispatching);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Load_of_ten_thousand_one_time_tasks_from_eight_threads_runs_each_once_never_early()
    {
        const int threads = 8, perThread = 1250, total = threads * perThread;
        _executor.Start();
        var runs = new int[total];
        var early = 0;
        var results = new IAsyncResult[total];
        using var allRan = new CountdownEvent(total);
        using var startTogether = new Barrier(threads);

        var schedulers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // The fixed seed per thread gives the same delays on every test run.
            var random = new Random(t);
            startTogether.SignalAndWait();
            for (var k = 0; k < perThread; k++)
            {
                // Gives each thread its own block of slots, for example t = 2 and k = 5 give 2 *
                // 1250 + 5 = 2505. No slot has two scheduling threads, so results needs no lock.
                var i = t * perThread + k;
                var delay = random.Next(0, 201);
                // Taken before Delay is called, so this due time is not later than the one the
                // executor works out, and a run before it is truly early.
                var due = DateTime.Now.Ticks + delay * TimeSpan.TicksPerMillisecond;
                results[i] = _executor.Delay(() =>
                {
                    if (DateTime.Now.Ticks < due) Interlocked.Increment(ref early);
                    Interlocked.Increment(ref runs[i]);
                    allRan.Signal();
                }, delay);
            }
        })).ToArray();
        foreach (var s in schedulers) s.Start();
        foreach (var s in schedulers) s.Join();

        Assert.True(allRan.Wait(30_000, TestContext.Current.CancellationToken), $"{allRan.CurrentCount} tasks did not run");
        // The countdown is signalled inside the command, before its task completes, so the tasks
        // must be awaited too before their exceptions are read.
        Assert.All(results, r => Assert.True(r.Synchronized().WaitForDone()));
        // Leaves time for a wrong second run to show in the counts.
        Thread.Sleep(100);
        _executor.Stop();

        Assert.All(runs, n => Assert.Equal(1, n));
        Assert.Equal(0, early);
        Assert.All(results, r => Assert.Null(r.Exception));
        Assert.False(_executor.IsDispatching);
    }

    /// <summary>
    /// Raises target to value unless it is already as high. If another thread changes target
    /// between the read and the exchange, the loop reads again: with target 2 and value 3, a rival
    /// write of 4 makes the exchange fail, and the next read of 4 ends the loop.
    /// </summary>
    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
