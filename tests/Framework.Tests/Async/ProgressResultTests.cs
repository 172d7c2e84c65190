/*
 * Checks how progress results deliver progress and completion to listeners. Each test builds a
 * result, registers callbacks through Callbackable(), drives it with UpdateProgress and SetResult,
 * and compares what the callbacks recorded. Completion is the dividing line: before it, updates
 * reach the listeners in order of registration, and after it, updates only change the stored
 * value. The engine harness supplies the console whose errors show how failing callbacks are
 * reported, and it is disposed after each test.
 */
using Framework.Async;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;
using Log = Framework.Log.Log;

[Collection("Engine")]
public sealed class ProgressResultTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    /// <summary>
    /// Log.EnableTime is static, so it is set before each test. With the time off, a logged error
    /// begins with "&gt; Class[", which the StartsWith check on a failing listener needs.
    /// </summary>
    public ProgressResultTests() => Log.EnableTime = false;

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void Listeners_get_every_update_while_pending_and_the_last_value_once_after_completion()
    {
        var r = new ProgressResult<float>();
        var early = new List<float>();
        r.Callbackable().OnProgressCallback(early.Add);
        r.UpdateProgress(0.3f);
        r.UpdateProgress(0.7f);
        r.SetResult(null);
        // The result is already done, so this update reaches no registered listener, yet it still
        // replaces the stored progress. That is why Progress ends at 1 while the early list stops
        // at 0.7.
        r.UpdateProgress(1f);
        var late = new List<float>();
        // Registering on a completed result calls the listener during registration, once, with the
        // stored value 1.
        r.Callbackable().OnProgressCallback(late.Add);

        Assert.Equal(new[] { 0.3f, 0.7f }, early);
        Assert.Equal(new[] { 1f }, late);
        Assert.Equal(1f, r.Progress);
    }

    [Fact]
    public void A_progress_listener_that_completes_the_result_ends_the_update_for_the_listeners_after_it()
    {
        var plain = new ProgressResult<float>();
        var typed = new ProgressResult<float, string>();
        var later = new List<float>();
        // The first listener completes the result from inside the update. Delivery checks for
        // completion between listeners, so the second one, which shares the list "later", gets
        // nothing, and no error is logged.
        plain.Callbackable().OnProgressCallback(_ => plain.SetResult(null));
        plain.Callbackable().OnProgressCallback(later.Add);
        typed.Callbackable().OnProgressCallback(_ => typed.SetResult("done"));
        typed.Callbackable().OnProgressCallback(later.Add);

        plain.UpdateProgress(0.5f);
        typed.UpdateProgress(0.5f);

        Assert.True(plain.IsDone);
        Assert.True(typed.IsDone);
        Assert.Empty(later);
        Assert.Empty(_engine.Errors);
    }

    [Fact]
    public void A_failing_progress_listener_is_logged_and_the_next_one_still_runs()
    {
        var r = new ProgressResult<float>();
        var seen = new List<float>();
        r.Callbackable().OnProgressCallback(_ => throw new InvalidOperationException("bad listener"));
        r.Callbackable().OnProgressCallback(seen.Add);
        r.UpdateProgress(0.5f);

        Assert.Equal(new[] { 0.5f }, seen);
        // The type name in the log is the reflection name, where `1 is the number of type
        // parameters. The holder with a value type logs `2 instead.
        Assert.Single(_engine.Errors, e => e.StartsWith("> Class[ProgressCallbackable`1] callback exception.Error:", StringComparison.Ordinal) && e.Contains("bad listener"));
    }

    [Fact]
    public void Immutable_progress_results_are_complete_with_their_progress()
    {
        var plain = new ImmutableProgressResult<float>(0.5f);
        Assert.True(plain.IsDone);
        Assert.Equal(0.5f, plain.Progress);
        Assert.Null(plain.Result);

        var valued = new ImmutableProgressResult<float, string>("v", 1f);
        Assert.Equal("v", valued.Result);
        var failed = new ImmutableProgressResult<float, string>(new InvalidOperationException("e"), 0.2f);
        Assert.Equal("e", failed.Exception!.Message);
        Assert.Equal(0.2f, failed.Progress);
    }

    [Fact]
    public void Void_progress_results_are_shared_and_complete()
    {
        // The result with nothing to report is one shared instance per closed generic type,
        // already done and with default progress.
        Assert.Same(ProgressResult<float>.Void(), ProgressResult<float>.Void());
        Assert.True(ProgressResult<float, int>.Void().IsDone);
        Assert.Equal(0f, ProgressResult<float, int>.Void().Progress);
    }

    [Fact]
    public void The_four_views_of_a_valued_progress_result_are_raised_in_order()
    {
        var r = new ProgressResult<float, string>();
        var order = new List<string>();
        // The views are registered in exactly the reverse of the order expected below, so the
        // outcome can only come from the order in which the result raises its views.
        r.Callbackable().OnCallback(_ => order.Add("progress+value"));
        ((IAsyncResult<string>)r).Callbackable().OnCallback(_ => order.Add("value"));
        ((IProgressResult<float>)r).Callbackable().OnCallback(_ => order.Add("progress"));
        ((IAsyncResult)r).Callbackable().OnCallback(_ => order.Add("untyped"));
        var progress = new List<string>();
        r.Callbackable().OnProgressCallback(p => progress.Add("progress+value " + p));
        ((IProgressResult<float>)r).Callbackable().OnProgressCallback(p => progress.Add("progress " + p));

        r.UpdateProgress(0.5f);
        r.SetResult("done");

        Assert.Equal(new[] { "untyped", "progress", "value", "progress+value" }, order);
        Assert.Equal(new[] { "progress 0.5", "progress+value 0.5" }, progress);
        Assert.Equal("done", r.Result);
        // The result is done, so the wait returns the value without needing its timeout.
        Assert.Equal("done", r.Synchronized().WaitForResult(10));
    }

    [Fact]
    public void Only_the_valued_progress_view_raises_a_failing_callback_again_to_the_completing_caller()
    {
        var r = new ProgressResult<float, int>();
        var ran = new List<string>();
        ((IAsyncResult<int>)r).Callbackable().OnCallback(_ => ran.Add("value view"));
        ((IAsyncResult<int>)r).Callbackable().OnCallback(_ => throw new ArgumentException("tolerated"));
        // Callbacks on the other view are logged and swallowed, but one on this view is logged and
        // then thrown again out of SetResult. The throw also ends that view's list, so "after the
        // failure" never runs.
        r.Callbackable().OnCallback(_ => throw new InvalidOperationException("raised"));
        r.Callbackable().OnCallback(_ => ran.Add("after the failure"));
        var progress = 0;
        r.Callbackable().OnProgressCallback(_ => progress++);

        // The value is stored before callbacks run, so despite the exception the result is done
        // and holds 3, and the following update reaches no listener. Both failures are logged,
        // which gives the count of two.
        var error = Assert.Throws<InvalidOperationException>(() => r.SetResult(3));
        r.UpdateProgress(1f);

        Assert.Equal("raised", error.Message);
        Assert.True(r.IsDone);
        Assert.Equal(3, r.Result);
        Assert.Equal(new[] { "value view" }, ran);
        Assert.Equal(0, progress);
        Assert.Equal(2, _engine.Errors.Count);
        Assert.Contains(_engine.Errors, e => e.Contains("Class[ProgressCallbackable`2]") && e.Contains("raised"));
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void No_progress_listener_runs_after_its_holder_raised_completion_even_under_racing_updates()
    {
        for (var round = 0; round < 300; round++)
        {
            var r = new ProgressResult<float, int>();
            var completed = 0;
            var late = 0;
            // Counts a progress call that starts after the completion callback has set the flag.
            // Volatile and Interlocked are needed because updaters and the completing thread touch
            // these variables together.
            r.Callbackable().OnProgressCallback(_ => { if (Volatile.Read(ref completed) == 1) Interlocked.Increment(ref late); });
            r.Callbackable().OnCallback(_ => Volatile.Write(ref completed, 1));
            // Three participants, the two updaters and the test thread, are released together so
            // that SetResult lands among the updates. Repeating this for 300 rounds varies the
            // interleaving.
            var start = new Barrier(3);
            var updaters = Enumerable.Range(0, 2).Select(_ => new Thread(() =>
            {
                start.SignalAndWait();
                for (var i = 0; i < 200; i++) r.UpdateProgress(i);
            })).ToList();
            updaters.ForEach(t => t.Start());
            start.SignalAndWait(TestContext.Current.CancellationToken);
            r.SetResult(round);
            updaters.ForEach(t => t.Join());

            Assert.Equal(1, completed);
            Assert.Equal(0, late);
        }
    }
}
