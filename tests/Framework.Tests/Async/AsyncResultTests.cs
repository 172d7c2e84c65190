/*
 * Pins down how the result types complete: the first of several completions stands, its callbacks
 * run, blocked threads wake, and later attempts change nothing. A test builds a result, completes
 * it directly or from a helper thread, and reads the state back. Typed results are also read
 * through the untyped interface, which keeps a callback holder of its own. The engine harness
 * lives for one test and supplies the captured error log. The last test races completions,
 * cancels, registrations and a waiter against one another.
 */
using System.Diagnostics;
using Framework.Async;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// xUnit runs the classes of one collection one after another; that matters because a test below
/// changes a static log setting.
/// </summary>
[Collection("Engine")]
public sealed class AsyncResultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// harness and an error log without entries from earlier cases.
    /// </summary>
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    public enum Outcome { Value, Error, Cancel }

    private static void Complete(AsyncResult r, Outcome outcome)
    {
        switch (outcome)
        {
            case Outcome.Value: r.SetResult("v"); break;
            case Outcome.Error: r.SetException(new InvalidOperationException("e")); break;
            // Cancel takes effect only on a result built as cancelable; on another one this branch
            // would complete nothing.
            default: r.Cancel(); break;
        }
    }

    [Theory]
    [InlineData(Outcome.Value, Outcome.Error)]
    [InlineData(Outcome.Value, Outcome.Value)]
    [InlineData(Outcome.Error, Outcome.Value)]
    [InlineData(Outcome.Error, Outcome.Cancel)]
    [InlineData(Outcome.Cancel, Outcome.Value)]
    [InlineData(Outcome.Cancel, Outcome.Error)]
    public void The_first_completion_wins_and_callbacks_run_once(Outcome first, Outcome second)
    {
        // The argument makes the result cancelable, which the rows with Cancel need.
        var r = new AsyncResult(true);
        var calls = 0;
        r.Callbackable().OnCallback(_ => calls++);
        Complete(r, first);
        // Snapshot of the state the first completion left. The later attempts are compared with
        // it, so the test needs no table of expected values per outcome.
        var (result, error, cancelled) = (r.Result, r.Exception, r.IsCancelled);

        Complete(r, second);
        // A third attempt, through the path that completes as cancelled without going through
        // Cancel.
        r.SetCancelled();

        Assert.True(r.IsDone);
        Assert.Equal(1, calls);
        Assert.Equal(result, r.Result);
        // Compares by reference, because a second error with the same text would still be a
        // different object.
        Assert.Same(error, r.Exception);
        Assert.Equal(cancelled, r.IsCancelled);
        Assert.Equal(first == Outcome.Cancel, r.IsCancelled);
    }

    [Fact]
    public void A_result_that_is_not_cancelable_ignores_cancellation()
    {
        var r = new AsyncResult();
        Assert.False(r.Cancel());
        r.SetCancelled();
        Assert.False(r.IsDone);
        Assert.False(r.IsCancellationRequested);
    }

    [Fact]
    public void Cancel_completes_a_pending_cancelable_result_with_a_cancellation_error_once()
    {
        var r = new AsyncResult(true);
        Assert.True(r.Cancel());
        Assert.True(r.IsDone && r.IsCancelled && r.IsCancellationRequested);
        Assert.IsAssignableFrom<OperationCanceledException>(r.Exception);
        // The return value tells whether this call did the cancelling, not whether the result is
        // cancelled; hence false here although IsCancelled stays true.
        Assert.False(r.Cancel());
    }

    [Fact]
    public void SetCancelled_alone_does_not_count_as_a_cancellation_request()
    {
        var r = new AsyncResult(true);
        // Completes the result as cancelled but leaves the request flag alone; Cancel sets both.
        r.SetCancelled();
        Assert.True(r.IsCancelled);
        Assert.False(r.IsCancellationRequested);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_error_text_becomes_unknown_error(string? text)
    {
        var r = new AsyncResult();
        // The parameter's static type is string, so the text overload is chosen even when the
        // value is null.
        r.SetException(text);
        Assert.Equal("unknown error!", r.Exception!.Message);
    }

    [Fact]
    public void An_empty_error_object_completes_with_neither_value_nor_error()
    {
        var r = new AsyncResult();
        // The cast is needed: a bare null would fit both the text and the exception overload and
        // would not compile. Unlike an empty text, a null exception gets no replacement error, so
        // the result ends done with nothing stored.
        r.SetException((Exception?)null);
        Assert.True(r.IsDone);
        Assert.Null(r.Exception);
        Assert.Null(r.Result);
    }

    [Fact]
    public void Callbacks_run_on_the_completing_thread_or_at_once_on_the_registering_thread()
    {
        var r = new AsyncResult();
        int? before = null, after = null;
        // Registered while the result is pending, so it is kept and runs later inside SetResult,
        // on the thread that calls it.
        r.Callbackable().OnCallback(_ => before = Environment.CurrentManagedThreadId);
        var completer = new Thread(() => r.SetResult(null));
        completer.Start();
        // Joining first makes sure that the result is done before the second registration, and
        // that the id written by the other thread is visible here.
        completer.Join();
        r.Callbackable().OnCallback(_ => after = Environment.CurrentManagedThreadId);

        Assert.Equal(completer.ManagedThreadId, before);
        Assert.Equal(Environment.CurrentManagedThreadId, after);
    }

    [Fact]
    public void A_failing_callback_is_logged_once_and_the_others_still_run()
    {
        // Switched off before anything is logged, since the check below compares the very start of
        // the message.
        Framework.Log.Log.EnableTime = false;
        var r = new AsyncResult();
        var ran = new List<int>();
        r.Callbackable().OnCallback(_ => ran.Add(1));
        r.Callbackable().OnCallback(_ => throw new InvalidOperationException("boom"));
        r.Callbackable().OnCallback(_ => ran.Add(3));

        r.SetResult(null);
        // The result is already done, so this callback runs inside OnCallback. Its exception is
        // logged there and does not reach the caller; otherwise the test would end on this line.
        r.Callbackable().OnCallback(_ => throw new InvalidOperationException("late"));

        Assert.Equal(new[] { 1, 3 }, ran);
        var errors = _engine.Errors;
        // One entry for "boom" and one for "late": a failure is neither lost nor reported twice.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("> Class[Callbackable] callback exception.Error:System.InvalidOperationException: boom", errors[0]);
        Assert.Contains("late", errors[1]);
    }

    [Fact]
    public void A_callback_may_register_further_callbacks_which_run_at_once()
    {
        var r = new AsyncResult<int>();
        var order = new List<string>();
        r.Callbackable().OnCallback(x =>
        {
            order.Add("outer");
            // The result already counts as done while its callbacks run, so a registration made
            // here runs before this call returns instead of joining the list being raised.
            x.Callbackable().OnCallback(_ => order.Add("inner"));
            ((IAsyncResult)x).Callbackable().OnCallback(_ => order.Add("inner untyped"));
        });
        r.SetResult(1);
        Assert.Equal(new[] { "outer", "inner", "inner untyped" }, order);
    }

    [Fact]
    public void A_typed_result_raises_its_untyped_holder_before_its_typed_one()
    {
        var r = new AsyncResult<int>();
        var order = new List<string>();
        // The typed callback is registered first but runs second: the order follows the two
        // holders, not the order of registration.
        r.Callbackable().OnCallback(x => order.Add("typed " + x.Result));
        ((IAsyncResult)r).Callbackable().OnCallback(x => order.Add("untyped " + x.Result));
        r.SetResult(5);
        Assert.Equal(new[] { "untyped 5", "typed 5" }, order);
        // The two interfaces lead to two holders, and asking again for the same one returns the
        // same object.
        Assert.NotSame(((IAsyncResult)r).Callbackable(), r.Callbackable());
        Assert.Same(r.Callbackable(), r.Callbackable());
    }

    [Fact]
    public void A_typed_value_reads_as_the_default_when_empty_and_fails_when_of_another_type()
    {
        var empty = new AsyncResult<int>();
        empty.SetResult((object?)null);
        // An empty value reads as default(int), which is 0, instead of failing on unboxing.
        Assert.Equal(0, empty.Result);

        var wrong = new AsyncResult<int>();
        wrong.SetResult((object)"text");
        // SetResult accepts the foreign value; the type is checked only when the typed property is
        // read. The untyped view still returns the stored text.
        Assert.Throws<InvalidCastException>(() => wrong.Result);
        Assert.Equal("text", ((IAsyncResult)wrong).Result);
    }

    [Fact]
    public void Void_is_one_shared_completed_result_per_type()
    {
        Assert.Same(AsyncResult.Void(), AsyncResult.Void());
        Assert.True(AsyncResult.Void().IsDone);
        Assert.Null(AsyncResult.Void().Result);
        Assert.Same(AsyncResult<int>.Void(), AsyncResult<int>.Void());
        // The shared instance belongs to the type: the untyped class and AsyncResult<int> have one
        // each.
        Assert.NotSame(AsyncResult.Void(), AsyncResult<int>.Void());
        Assert.Equal(0, AsyncResult<int>.Void().Result);
    }

    [Fact]
    public void Immutable_results_are_complete_when_constructed()
    {
        var value = new ImmutableAsyncResult<string>("v");
        var error = new ImmutableAsyncResult(new InvalidOperationException("e"));
        var empty = new ImmutableAsyncResult();
        string? seen = null;
        // The result is done from construction, so the callback has set the variable by the time
        // this call returns.
        value.Callbackable().OnCallback(x => seen = x.Result);

        Assert.Equal("v", seen);
        Assert.True(error.IsDone && empty.IsDone);
        Assert.Equal("e", error.Exception!.Message);
        Assert.Null(empty.Result);
        Assert.False(value.Cancel());
    }

    [Fact]
    public void WaitForResult_without_a_limit_blocks_until_another_thread_completes()
    {
        var r = new AsyncResult<int>();
        var completer = new Thread(() =>
        {
            // Gives the test thread time to block first, so that the wait really has to be woken.
            Thread.Sleep(50);
            r.SetResult(7);
        });
        completer.Start();
        // As an integer limit, 0 means no limit. A TimeSpan of zero behaves differently and times
        // out, as a test further down shows.
        Assert.Equal(7, r.Synchronized().WaitForResult(0));
        // The result is done by now, so this checks only that -1 is accepted and the value can be
        // read again.
        Assert.Equal(7, r.Synchronized().WaitForResult(-1));
        completer.Join();
    }

    [Fact]
    public void WaitForDone_wakes_every_blocked_thread()
    {
        var r = new AsyncResult();
        var woken = 0;
        var waiters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // Counts a thread only if its wait reports completion; one that gave up would leave
            // the total below 4.
            if (r.Synchronized().WaitForDone()) Interlocked.Increment(ref woken);
        })).ToList();
        waiters.ForEach(w => w.Start());
        // Lets the four threads reach their wait. One that arrives later still passes, because it
        // finds the result done.
        Thread.Sleep(50);
        r.SetResult(null);
        // The limit turns a lost wake-up into a failed assertion instead of a hanging test run.
        waiters.ForEach(w => Assert.True(w.Join(5000)));
        Assert.Equal(4, woken);
    }

    [Fact]
    public void WaitForResult_with_a_limit_raises_a_timeout_on_a_result_that_never_completes()
    {
        var r = new AsyncResult();
        var clock = Stopwatch.StartNew();
        Assert.Throws<TimeoutException>(() => r.Synchronized().WaitForResult(100));
        // The lower bound sits a little under the limit of 100 to allow for coarse timers; the
        // upper one is wide for busy machines.
        Assert.InRange(clock.ElapsedMilliseconds, 90, 5000);
        Assert.Throws<TimeoutException>(() => r.Synchronized().WaitForResult(TimeSpan.FromMilliseconds(30)));
        Assert.Throws<TimeoutException>(() => r.Synchronized().WaitForResult(TimeSpan.Zero));
        // Zero and negative TimeSpans fail on a pending result, whereas the integers 0 and -1 wait
        // without limit.
        Assert.Throws<TimeoutException>(() => r.Synchronized().WaitForResult(TimeSpan.FromSeconds(-1)));
    }

    [Fact]
    public void WaitForResult_raises_the_stored_error_of_a_failed_or_cancelled_result()
    {
        var failed = new AsyncResult<int>();
        var error = new InvalidOperationException("e");
        failed.SetException(error);
        // The stored exception itself is raised, not a copy or a wrapper, so callers can catch its
        // own type.
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => failed.Synchronized().WaitForResult(100)));
        Assert.Same(error, Assert.Throws<InvalidOperationException>(() => ((IAsyncResult)failed).Synchronized().WaitForResult(TimeSpan.FromSeconds(1))));

        var cancelled = new AsyncResult(true);
        cancelled.Cancel();
        // No limit is set, yet the call cannot block: the result is already done, so its stored
        // error is raised straight away.
        Assert.ThrowsAny<OperationCanceledException>(() => cancelled.Synchronized().WaitForResult(0));
    }

    [Fact]
    public void WaitForDone_of_the_result_is_a_main_thread_coroutine_wait()
    {
        var r = new AsyncResult();
        // Called on the result itself, WaitForDone does not block. It returns an object whose
        // KeepWaiting is polled, unlike the method of the same name behind Synchronized().
        var wait = r.WaitForDone();
        Assert.True(wait.KeepWaiting);
        r.SetResult(null);
        Assert.False(wait.KeepWaiting);

        Exception? offMain = null;
        var worker = new Thread(() =>
        {
            try
            {
                r.WaitForDone();
            }
            catch (Exception e)
            {
                // Caught inside the thread because an exception that escapes a thread ends the
                // whole process.
                offMain = e;
            }
        });
        worker.Start();
        worker.Join();
        Assert.IsType<NotSupportedException>(offMain);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void Under_racing_completions_cancels_and_registrations_every_callback_runs_exactly_once()
    {
        const int rounds = 1500;
        const int registrars = 3;
        const int perRegistrar = 40;
        for (var round = 0; round < rounds; round++)
        {
            var r = new AsyncResult<int>(true);
            // One slot per callback, 3 * 40 = 120 in each array, so a callback that is lost or run
            // twice shows up in its own slot.
            var untyped = new int[registrars * perRegistrar];
            var typed = new int[registrars * perRegistrar];
            var cancelWins = 0;
            // Must equal the number of threads: three registrars plus five others (value, error,
            // two cancels, one waiter) make 8. With any other count the start would not line up,
            // or would block forever.
            var start = new Barrier(registrars + 5);
            var threads = new List<Thread>();
            for (var g = 0; g < registrars; g++)
            {
                // Start of this thread's own range: 0, 40 or 80. Copied because the loop variable
                // is shared by the lambdas.
                var first = g * perRegistrar;
                threads.Add(new Thread(() =>
                {
                    start.SignalAndWait();
                    for (var i = first; i < first + perRegistrar; i++)
                    {
                        // The callback may run after the loop has moved on, so it needs its own
                        // copy of the index.
                        var k = i;
                        ((IAsyncResult)r).Callbackable().OnCallback(_ => Interlocked.Increment(ref untyped[k]));
                        r.Callbackable().OnCallback(_ => Interlocked.Increment(ref typed[k]));
                    }
                }));
            }
            threads.Add(new Thread(() => { start.SignalAndWait(); r.SetResult(round); }));
            threads.Add(new Thread(() => { start.SignalAndWait(); r.SetException(new InvalidOperationException("e")); }));
            threads.Add(new Thread(() => { start.SignalAndWait(); if (r.Cancel()) Interlocked.Increment(ref cancelWins); }));
            threads.Add(new Thread(() => { start.SignalAndWait(); if (r.Cancel()) Interlocked.Increment(ref cancelWins); }));
            threads.Add(new Thread(() => { start.SignalAndWait(); r.Synchronized().WaitForDone(); }));
            threads.ForEach(t => t.Start());
            threads.ForEach(t => Assert.True(t.Join(10000), $"A thread of round {round} hung."));

            Assert.True(r.IsDone);
            Assert.All(untyped, n => Assert.Equal(1, n));
            Assert.All(typed, n => Assert.Equal(1, n));
            // Any of the competitors may win, so the checks follow the outcome found: a
            // cancellation error, an error with the value at its default, or this round's number.
            if (r.IsCancelled) Assert.IsAssignableFrom<OperationCanceledException>(r.Exception);
            else if (r.Exception != null) Assert.Equal(0, r.Result);
            else Assert.Equal(round, r.Result);
            Assert.True(cancelWins <= 2);
        }
    }
}
