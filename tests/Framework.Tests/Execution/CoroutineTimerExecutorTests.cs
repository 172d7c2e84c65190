/*
 * Checks when CoroutineTimerExecutor runs delayed, fixed-rate and duration tasks, and how they end
 * on failure, cancel or stop. The tests start the executor, schedule tasks and then step the
 * headless engine, so time moves only when a test says so. Start must come before scheduling, and
 * a stopped executor has to be started again. Results are read from the returned tasks, from
 * captured counters and from the engine's console.
 */
using Engine.Core;
using Engine.Hosting;
using Framework.Execution;

namespace Framework.Tests.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

[Collection("Engine")]
public sealed class CoroutineTimerExecutorTests : IDisposable
{
    // A fixed step of 1/64 s adds up without rounding, so due times land on predictable frames.
    private const float Step = 1f / 64f;

    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    private readonly CoroutineTimerExecutor _executor;

    public CoroutineTimerExecutorTests()
    {
        _host = _engine.Host;
        // With equal frame and fixed steps, each frame moves the fixed clock by exactly 15.625 ms;
        // the frame counts in the tests are worked out from that.
        _host.FrameDelta = Step;
        Time.FixedDeltaTime = Step;
        _executor = new CoroutineTimerExecutor();
    }

    public void Dispose()
    {
        // The executor goes first, while the engine that runs its coroutine still exists.
        _executor.Dispose();
        _engine.Dispose();
    }

    private static double NowMs => Time.FixedTime * 1000.0;

    [Fact]
    public void A_zero_delay_runs_on_the_next_resume_of_the_loop_not_inside_Delay()
    {
        _executor.Start();
        var ran = 0;

        var task = _executor.Delay(() => ran++, 0);

        // The command is only queued by Delay, even with nothing to wait for, so a caller can use
        // the returned task before it completes.
        Assert.Equal(0, ran);
        Assert.False(task.IsDone);
        _host.Step();
        Assert.Equal(1, ran);
        Assert.True(task.IsDone);
        Assert.Null(task.Exception);
    }

    [Fact]
    public void One_time_tasks_run_in_due_order_never_early_and_the_typed_one_completes_with_its_value()
    {
        _executor.Start();
        var runs = new List<(int Delay, double At)>();

        _executor.Delay(() => runs.Add((100, NowMs)), 100);
        _executor.Delay(() => runs.Add((50, NowMs)), 50);
        var typed = _executor.Delay(() =>
        {
            runs.Add((75, NowMs));
            return "块";
        }, TimeSpan.FromMilliseconds(75));
        // The tasks are scheduled out of order on purpose. They become due on the first step at or
        // past their time: 50 at 62.5 ms, 75 at 78.125 ms and 100 at 109.375 ms, the seventh step
        // of eight.
        _host.Step(8);

        Assert.Equal(new[] { 50, 75, 100 }, runs.Select(r => r.Delay));
        Assert.All(runs, r => Assert.True(r.At >= r.Delay, $"{r.Delay} ms ran at {r.At} ms"));
        Assert.Equal("块", typed.Result);
    }

    [Fact]
    public void A_late_frame_runs_a_fixed_rate_task_until_its_next_due_time_is_ahead()
    {
        _executor.Start();
        var frames = new List<int>();
        var task = _executor.FixedRate(() => frames.Add(Time.FrameCount), 0, 20);

        _host.Step();
        // A single frame five steps long, so that several due times pass at once. The missed runs
        // are made up within that frame and not dropped.
        _host.Loop.Step(5 * Step);
        _host.Step();

        // Due at 0 | 20, 40, 60, 80 (the clock jumped to 93.75 ms) | 100 (109.375 ms).
        Assert.Equal(new[] { 1, 2, 2, 2, 2, 3 }, frames);
        Assert.False(task.IsDone);
        Assert.True(_host.Loop.Console.Contains(LogType.Log, "5  20"));
    }

    [Fact]
    public void A_duration_task_ends_with_the_end_command_just_before_its_last_update()
    {
        _executor.Start();
        var events = new List<string>();

        // Start delay and period are left null, and the updates show the default period of 10. The
        // duration of 35 falls between 30 and 40, so the tick for 40 is the first past it: the end
        // command runs, then that last update.
        var task = _executor.FixedRateAtDuration(t => events.Add("u" + t), () => events.Add("end"), null, null, 35);
        _host.Step(10);
        var seen = events.Count;
        _host.Step(10);

        Assert.Equal(new[] { "u0", "u10", "u20", "u30", "end", "u40" }, events);
        Assert.Equal(seen, events.Count);
        Assert.True(task.IsDone);
        // Running out of time completes the task as cancelled, so IsCancelled alone does not tell
        // an early cancel from a normal end.
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void A_duration_task_without_duration_repeats_until_its_update_cancels_it()
    {
        _executor.Start();
        var updates = new List<long>();
        IAsyncResult? task = null;
        var cancelled = false;

        task = _executor.FixedRateAtDuration(t =>
        {
            updates.Add(t);
            // The variable is already set here, because updates run in later frames and not inside
            // the scheduling call. Cancelling from within its own update succeeds, and 30 is the
            // last value seen.
            if (t >= 30) cancelled = task!.Cancel();
        });
        _host.Step(10);

        Assert.Equal(new long[] { 0, 10, 20, 30 }, updates);
        Assert.True(cancelled);
        Assert.True(task.IsCancelled);
    }

    [Fact]
    public void A_failing_command_fails_its_task_with_a_warning_while_other_tasks_go_on()
    {
        _executor.Start();
        var error = new InvalidOperationException("boom");
        var repeats = 0;

        var failing = _executor.Delay(() => throw error, 0);
        // The typed command fails through its own overload, so both forms are covered.
        var typedFailing = _executor.Delay<int>(() => throw new ArgumentException("typed boom"), 0);
        var other = _executor.Delay(() => { }, 20);
        var periodic = _executor.FixedRate(() =>
        {
            repeats++;
            throw new InvalidOperationException("periodic boom");
        }, 0, 20);
        // Five steps reach 78.125 ms, which covers the due times 0, 20, 40 and 60 of the periodic
        // task. A one-time task ends with its exception, but a periodic one logs a warning and
        // carries on.
        _host.Step(5);

        Assert.Same(error, failing.Exception);
        Assert.False(failing.IsCancelled);
        Assert.IsType<ArgumentException>(typedFailing.Exception);
        Assert.True(other.IsDone);
        Assert.Null(other.Exception);
        Assert.True(repeats >= 3, $"the failing periodic command ran {repeats} times");
        Assert.False(periodic.IsDone);
        Assert.True(_host.Loop.Console.Contains(LogType.Warning, "boom"));
        Assert.True(_host.Loop.Console.Contains(LogType.Warning, "periodic boom"));
    }

    [Fact]
    public void Cancelling_a_pending_one_time_task_succeeds_once_and_the_command_never_runs()
    {
        _executor.Start();
        var ran = false;
        var task = _executor.Delay(() => ran = true, 50);

        Assert.True(task.Cancel());
        Assert.False(task.Cancel());
        // Eight steps are 125 ms, well past the due time of 50, so a command that was still queued
        // would have run.
        _host.Step(8);

        Assert.False(ran);
        Assert.True(task.IsCancelled);
        Assert.IsAssignableFrom<OperationCanceledException>(task.Exception);
    }

    [Fact]
    public void Stop_cancels_every_pending_task_and_scheduling_then_needs_a_new_start()
    {
        var notStarted = Assert.Throws<InvalidOperationException>(() => _executor.Delay(() => { }, 0));
        Assert.Equal("The ScheduledExecutor isn't started.", notStarted.Message);
        _executor.Start();
        var callbacks = 0;
        var tasks = new[]
        {
            _executor.Delay(() => { }, 1000),
            _executor.FixedRate(() => { }, 1000, 10),
            _executor.FixedRateAtDuration(_ => { }, null, 1000L),
        };
        // Counts completions, so the test can tell that Stop completes each of the three tasks
        // exactly once.
        foreach (var t in tasks) t.Callbackable().OnCallback(_ => callbacks++);

        _executor.Stop();

        Assert.All(tasks, t => Assert.True(t.IsCancelled));
        Assert.Equal(3, callbacks);
        Assert.Equal("The ScheduledExecutor isn't started.", Assert.Throws<InvalidOperationException>(() => _executor.FixedRate(() => { }, 0, 10)).Message);
        _executor.Start();
        var ran = 0;
        _executor.Delay(() => ran++, 0);
        _host.Step(2);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void An_error_escaping_the_loop_stops_the_executor_and_leaves_queued_tasks_pending()
    {
        _executor.Start();
        var pending = _executor.Delay(() => { }, 1000);
        // Added directly, this task has no result to take its exception, so the error leaves the
        // executor's loop and is logged as an error, not as a warning.
        _executor.Add(new BrokenTask());

        _host.Step();

        Assert.Throws<InvalidOperationException>(() => _executor.Delay(() => { }, 0));
        // Unlike Stop, a broken loop does not cancel what is queued: the task stays unfinished,
        // and whoever waits for it gets no signal.
        Assert.False(pending.IsDone);
        Assert.True(_host.Loop.Console.Contains(LogType.Error, "broken task"));
    }

    [Fact]
    public void Once_runs_its_action_on_an_executor_of_its_own()
    {
        var ran = false;

        // The shared executor is not started in this test, so the action can run only on another
        // one. Three steps give 46.875 ms for the delay of 20.
        var task = CoroutineTimerExecutor.Once(20, () => ran = true);
        _host.Step(3);

        Assert.True(ran);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void Tasks_keep_running_across_a_scene_load()
    {
        SceneManager.Register(0, "first", () => new SceneObject("first scene object"));
        SceneManager.Register(1, "second", () => new SceneObject("second scene object"));
        _host.Loop.LoadFirstScene(0);
        _executor.Start();
        var ran = false;
        _executor.Delay(() => ran = true, 100);

        SceneManager.LoadScene(1);
        // These steps cover both the scene change and the 100 ms delay, so the task is still
        // pending when the first scene goes away.
        _host.Step(8);

        Assert.Equal(1, SceneManager.GetActiveScene().BuildIndex);
        Assert.True(ran);
    }

    [Fact]
    public void A_repeating_task_needs_a_positive_period()
    {
        _executor.Start();

        // Late runs are made up until the next due time is ahead of the clock; with a period of
        // zero that moment would not come.
        Assert.Throws<ArgumentOutOfRangeException>(() => _executor.FixedRate(() => { }, 0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => _executor.FixedRateAtDuration(_ => { }, null, 0L, 0L));
    }

    /// <summary>
    /// At 0.02 s a frame holds one fixed step. At 1/60 s there are 60 frames for 50 fixed steps
    /// each second, so about one frame in six holds none and must not run the task either.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 60f)]
    public void A_period_of_one_fixed_step_runs_once_per_fixed_step_at_the_default_step(float frameDelta)
    {
        Time.FixedDeltaTime = 0.02f;
        _host.FrameDelta = frameDelta;
        var steps = new SceneObject("steps").AddComponent<FixedStepCounter>();
        _executor.Start();
        var runs = 0;
        _executor.FixedRate(() => runs++, 0, 20);
        // Takes the first run, due at once, out of the way before the comparison begins.
        _host.Step();
        var off = new List<string>();

        // Many frames are needed because a rounding error in the due times would show only after
        // adding up. Stopping at five mismatches keeps the failure message short.
        for (var frame = 0; frame < 3000 && off.Count < 5; frame++)
        {
            int runsBefore = runs, stepsBefore = steps.Count;
            _host.Step();
            if (runs - runsBefore != steps.Count - stepsBefore)
                off.Add($"frame {frame}: {runs - runsBefore} runs in a frame of {steps.Count - stepsBefore} fixed steps");
        }

        Assert.Empty(off);
    }

    [Fact]
    public void A_periodic_task_whose_run_stops_the_executor_ends_cancelled_and_a_new_start_does_not_revive_it()
    {
        _executor.Start();
        var updates = 0;
        var stopping = _executor.FixedRateAtDuration(_ =>
        {
            // Stops the executor from inside a running task, when that task is being processed and
            // might be put back in the queue afterwards.
            if (++updates == 3) _executor.Stop();
        }, null, 0L, 10L);
        var other = _executor.FixedRate(() => { }, 0, 10);
        _host.StepUntil(() => updates >= 3, 2f, "three updates");

        _executor.Start();
        // Ten steps are about 156 ms, enough for some fifteen more updates at a period of 10 if
        // the old task had survived the new start.
        _host.Step(10);

        Assert.Equal(3, updates);
        Assert.True(stopping.IsCancelled);
        Assert.True(other.IsCancelled);
    }

    /// <summary>
    /// Independent measure of how many fixed steps the engine made, against which the task's runs
    /// are compared.
    /// </summary>
    private sealed class FixedStepCounter : Behaviour
    {
        public int Count;

        protected override void FixedUpdate() => Count++;
    }

    private sealed class BrokenTask : CoroutineTimerExecutor.IDelayTask
    {
        /// <summary>
        /// Zero makes it due before the task waiting 1000 ms, so that one is still queued when the
        /// loop breaks.
        /// </summary>
        public TimeSpan Delay => TimeSpan.Zero;

        public void Run() => throw new InvalidOperationException("broken task");
    }
}
