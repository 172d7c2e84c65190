/*
 * Tests the results that combine others: MulAsyncResult and MulProgressResult watch several at
 * once, SequenceProgress makes them one after another, and Progress delivers reports to a handler.
 * A recurring rule is that a composite's progress moves as soon as a sub-result changes, while its
 * completion waits for the next engine frame. The tests therefore assert once before and once
 * after Host.Step. Errors of sub-results are treated differently: MulProgressResult passes them
 * on, the other composites drop them.
 */
using Framework.Async;

namespace Framework.Tests.Async;

[Collection("Engine")]
public sealed class CompositeTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Supplies the current and total amounts that the weighted composite sums up.
    /// </summary>
    private sealed record Amount(float Current, float Total) : IMulProgress;

    [Fact]
    public void MulAsyncResult_counts_finished_sub_results_and_completes_on_the_frame_after_the_last()
    {
        var subs = new[] { new AsyncResult(), new AsyncResult(true), new AsyncResult() };
        var all = new MulAsyncResult(subs);
        int? completedOnThread = null;
        all.Callbackable().OnCallback(_ => completedOnThread = Environment.CurrentManagedThreadId);

        // A failed and a cancelled sub-result count as finished just like a successful one, so
        // progress goes 1/3, 2/3, 1.
        subs[0].SetException(new InvalidOperationException("failed"));
        Assert.Equal(1f / 3, all.Progress, 5);
        subs[1].Cancel();
        Assert.Equal(2f / 3, all.Progress, 5);
        var worker = new Thread(() => subs[2].SetResult(null));
        worker.Start();
        worker.Join();
        // The last result was set on a worker, and progress is full at once, yet the composite
        // isn't done. Completing in the step is what brings the callback to the main thread.
        Assert.Equal(1f, all.Progress);
        Assert.False(all.IsDone);

        _engine.Host.Step();
        Assert.True(all.IsDone);
        Assert.Null(all.Exception);
        Assert.Equal(_engine.MainThreadId, completedOnThread);
    }

    [Fact]
    public void MulAsyncResult_over_finished_results_completes_on_the_frame_after_it_is_first_asked()
    {
        // Both inputs are finished before the composite exists, and still the callback must not
        // run during its registration.
        var all = new MulAsyncResult(new ImmutableAsyncResult(), new ImmutableAsyncResult());
        var called = false;
        all.Callbackable().OnCallback(_ => called = true);
        Assert.False(called);
        _engine.Host.Step();
        Assert.True(called);
    }

    [Fact]
    public void Empty_composites_read_as_done_without_ever_completing()
    {
        var all = new MulAsyncResult();
        var progress = new MulProgressResult();
        var sequence = new SequenceProgress();
        _engine.Host.Step(2);

        Assert.True(all.IsDone && progress.IsDone && sequence.IsDone);
        // Nothing will ever complete these composites, so this wait has to be answered from the
        // empty state alone.
        Assert.True(all.Synchronized().WaitForDone());
    }

    [Fact]
    public void MulProgressResult_averages_progress_counting_finished_results_whole()
    {
        var running = new ProgressResult<float>();
        // The second result is finished, so it counts as 1 and not as its own 0.2: with the first
        // at 0.5, the average is (0.5 + 1) / 2 = 0.75.
        var all = new MulProgressResult(running, new ImmutableProgressResult<float>(0.2f)) { Name = "loads" };
        var reported = new List<float>();
        all.Callbackable().OnProgressCallback(reported.Add);

        running.UpdateProgress(0.5f);
        Assert.Equal(0.75f, all.Progress);
        Assert.Equal(new[] { 0.75f }, reported);

        running.UpdateProgress(1f);
        running.SetResult(null);
        Assert.False(all.IsDone);
        _engine.Host.Step();
        Assert.True(all.IsDone);
        Assert.Null(all.Exception);
        // Only two updates were made, so the repeated 1 at the end comes from the finishing.
        Assert.Equal(new[] { 0.75f, 1f, 1f }, reported);
    }

    [Fact]
    public void MulProgressResult_fails_with_the_error_texts_of_its_failed_results()
    {
        var failed = new ProgressResult<float>();
        var ok = new ProgressResult<float>();
        var all = new MulProgressResult(failed, ok);
        failed.SetException(new InvalidOperationException("no file"));
        ok.SetResult(null);
        _engine.Host.Step();

        Assert.True(all.IsDone);
        // The message is the full text of the failed exception, type name included, plus a line
        // break. The successful result adds nothing to it.
        Assert.Equal(failed.Exception + "\n", all.Exception!.Message);
    }

    [Fact]
    public void MulProgressResult_of_amounts_weights_results_by_their_totals()
    {
        var first = new ProgressResult<Amount>();
        var second = new ProgressResult<Amount>();
        var all = new MulProgressResult<Amount>(first, second);
        first.UpdateProgress(new Amount(100, 100));
        first.SetResult(null);
        second.UpdateProgress(new Amount(150, 300));

        // Sums amounts before dividing: (100 + 150) / (100 + 300) = 250 / 400 = 5/8. A plain
        // average of the two ratios would give 0.75.
        Assert.Equal(5f / 8, all.Progress);
        second.SetResult(null);
        _engine.Host.Step();
        Assert.True(all.IsDone);
    }

    [Fact]
    public void SequenceProgress_makes_each_result_only_after_the_previous_one_finished()
    {
        var made = new List<string>();
        ProgressResult<float>? first = null, second = null;
        var sequence = new SequenceProgress(
            () => { made.Add("first"); return first = new ProgressResult<float>(); },
            () => { made.Add("second"); return second = new ProgressResult<float>(); });
        var reported = new List<float>();
        sequence.Callbackable().OnProgressCallback(reported.Add);

        // The first factory has run without any frame being stepped, and the second is held back
        // until the first result finishes.
        Assert.Equal(new[] { "first" }, made);
        first!.UpdateProgress(1f);
        first.SetResult(null);
        // SetResult on the first result runs the second factory within the same call, since no
        // step lies between them.
        Assert.Equal(new[] { "first", "second" }, made);
        Assert.Contains(reported, v => Math.Abs(v - 2f / 3) < 1e-5);

        second!.UpdateProgress(0.5f);
        // One finished result and one at half: (1 + 0.5) / 2 = 0.75.
        Assert.Equal(0.75f, sequence.Progress);
        second.SetException(new InvalidOperationException("ignored"));
        Assert.False(sequence.IsDone);
        _engine.Host.Step();
        Assert.True(sequence.IsDone);
        Assert.Null(sequence.Exception);
    }

    [Fact]
    public void SequenceProgress_starting_with_a_finished_result_moves_straight_on()
    {
        var made = 0;
        var sequence = new SequenceProgress(new ImmutableProgressResult<float>(1f), () =>
        {
            made++;
            return new ImmutableProgressResult<float>(1f);
        });
        // The given result is already finished, so the constructor itself moves on and calls the
        // factory before any frame.
        Assert.Equal(1, made);
        _engine.Host.Step();
        Assert.True(sequence.IsDone);
    }


    [Fact]
    public void SequenceProgress_runs_every_factory_in_turn_whatever_the_state_of_the_results_they_return()
    {
        var made = new List<string>();
        ProgressResult<float>? pending = null;
        var sequence = new SequenceProgress(
            () => { made.Add("done"); return new ImmutableProgressResult<float>(1f); },
            () => { made.Add("pending"); return pending = new ProgressResult<float>(); },
            () => { made.Add("failed"); return new ImmutableProgressResult<float>(new InvalidOperationException("ignored"), 1f); });

        // The finished first result lets the second factory run at once; the chain then stops at
        // the pending result, and stepping frames doesn't move it.
        Assert.Equal(new[] { "done", "pending" }, made);
        _engine.Host.Step(2);
        Assert.False(sequence.IsDone);

        pending!.SetResult(null);
        Assert.Equal(new[] { "done", "pending", "failed" }, made);
        Assert.False(sequence.IsDone);

        // The sequence has run out of factories but completes only in the next step. A factory
        // added in that gap is still taken up, and runs at once because nothing is pending.
        sequence.AddAsyncResult(() => { made.Add("late"); return new ImmutableProgressResult<float>(1f); });
        Assert.Equal("late", made[^1]);
        _engine.Host.Step();
        Assert.True(sequence.IsDone);
        Assert.Null(sequence.Exception);
        Assert.Equal(1f, sequence.Progress);
    }
    [Fact]
    public void Progress_reports_on_the_reporting_thread_or_posts_to_the_main_thread()
    {
        var direct = new List<(int, bool)>();
        // With false as the second argument the handler runs on whichever thread reports. Without
        // it, a report from a worker waits for the next frame on the main thread.
        var here = new Framework.Async.Progress<int>(v => direct.Add((v, _engine.OnMainThread)), false);
        var subscribers = new List<(object?, int)>();
        here.ProgressChanged += (s, v) => subscribers.Add((s, v));
        RunOnWorker(() => here.Report(1));
        Assert.Equal(new[] { (1, false) }, direct);
        Assert.Equal(new[] { ((object?)here, 1) }, subscribers);

        var onMain = new List<(int, bool)>();
        var posted = new Framework.Async.Progress<int>(v => onMain.Add((v, _engine.OnMainThread)));
        RunOnWorker(() => posted.Report(2));
        Assert.Empty(onMain);
        _engine.Host.Step();
        Assert.Equal(new[] { (2, true) }, onMain);

        // A report made on the main thread reaches the handler directly, with no step needed.
        posted.Report(3);
        Assert.Equal((3, true), onMain[^1]);
    }

    [Fact]
    public void A_failing_progress_handler_is_logged_as_an_error()
    {
        var progress = new Framework.Async.Progress<int>(_ => throw new InvalidOperationException("handler failed"), false);
        // Report must not let the handler's exception out; it ends up in the harness's error list
        // instead.
        progress.Report(1);
        Assert.Contains(_engine.Errors, e => e.Contains("handler failed"));
        Assert.Throws<ArgumentNullException>("handler", () => new Framework.Async.Progress<int>(null!));
    }

    /// <summary>
    /// Joins the thread, so what the action did is visible to the caller's next assertion. The
    /// action must not throw, because an unhandled exception on a bare thread ends the process.
    /// </summary>
    private static void RunOnWorker(Action action)
    {
        var t = new Thread(() => action());
        t.Start();
        t.Join();
    }
}
