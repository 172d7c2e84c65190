/*
 * Repeats short races between cancels, and in some tests a completion, and collects the rounds
 * that break the rule. Race holds the shared loop: the test thread publishes a new round, meets
 * the racers at a barrier to release them, meets them again to wait for the end, and only then
 * reads the wins, the state and the optional extra check. The tests supply a function that builds
 * the rounds, from plain results or from periodic timer tasks. One further test nests cancels on a
 * single thread instead of racing them.
 */
using Framework.Async;
using Framework.Execution;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// Cancel racing other cancels and a completion: exactly one cancel reports true, and only when the result ended
/// cancelled, and the completion callback runs once. Three long-lived threads meet at a barrier each round, so that the calls really overlap.
/// </summary>
[Collection("Engine")]
public sealed class CancelRaceTests : IDisposable
{
    /// <summary>
    /// Used by both the racers' loop and the test thread's loop. The two must agree, or one side
    /// would wait at the barrier forever.
    /// </summary>
    private const int Rounds = 20_000;

    private readonly EngineHarness _engine = new();
    private readonly ThreadTimerExecutor _executor = new();

    /// <summary>
    /// The executor is started before any test schedules a periodic task on it.
    /// </summary>
    public CancelRaceTests() => _executor.Start();

    public void Dispose()
    {
        _executor.Dispose();
        _engine.Dispose();
    }

    /// <summary>One round: the result, and three racers that each report whether they won a cancel.</summary>
    private sealed record Round(IAsyncResult Result, Func<bool>[] Racers, Func<string?>? Check = null);

    /// <summary>Runs the racers of every round at once on three threads; returns the first rounds that broke the rule.</summary>
    private static List<string> Race(Func<Round> makeRound)
    {
        Round? current = null;
        var wins = 0;
        // Three racers plus the test thread.
        using var barrier = new Barrier(4);
        var threads = Enumerable.Range(0, 3).Select(i => new Thread(() =>
        {
            for (var round = 0; round < Rounds; round++)
            {
                // First meeting: the round is published and the racers set off together.
                barrier.SignalAndWait();
                if (current!.Racers[i]()) Interlocked.Increment(ref wins);
                // Second meeting: the racers have returned, so the test thread may read the
                // outcome and prepare the next round while they wait above.
                barrier.SignalAndWait();
            }
        })
        { IsBackground = true }).ToArray();
        foreach (var t in threads) t.Start();
        var broken = new List<string>();
        for (var round = 0; round < Rounds; round++)
        {
            current = makeRound();
            wins = 0;
            // Declared inside the loop, so a callback that arrives late raises its own round's
            // counter and not that of a later round.
            var callbacks = 0;
            current.Result.Callbackable().OnCallback(_ => Interlocked.Increment(ref callbacks));
            barrier.SignalAndWait();
            barrier.SignalAndWait();
            // If the completion came first, both cancels must report false and 0 wins are right;
            // if the result ended cancelled, exactly 1 is.
            var expected = current.Result.IsCancelled ? 1 : 0;
            var problem = wins != expected ? $"{wins} cancels won, cancelled: {current.Result.IsCancelled}"
                : callbacks != 1 ? $"the completion callback ran {callbacks} times"
                : current.Check?.Invoke();
            // Keeps five messages at most and carries on, because leaving the loop early would
            // strand the racers at the barrier.
            if (problem != null && broken.Count < 5) broken.Add($"round {round}: {problem}");
        }
        foreach (var t in threads) Assert.True(t.Join(10_000));
        return broken;
    }

    public static TheoryData<string> Results() => new() { "AsyncResult", "AsyncResult<int>", "ProgressResult<float>", "CoroutineResult" };

    private static (IAsyncResult Result, IPromise Promise) Make(string kind) => kind switch
    {
        "AsyncResult" => Both(new AsyncResult(true)),
        "AsyncResult<int>" => Both(new AsyncResult<int>(true)),
        "ProgressResult<float>" => Both(new ProgressResult<float>(true)),
        _ => Both(new CoroutineResult()),
    };

    /// <summary>
    /// The constraint lets one object be returned in both roles, so the cancels and the completion
    /// act on the same result.
    /// </summary>
    private static (IAsyncResult, IPromise) Both<T>(T result) where T : IAsyncResult, IPromise => (result, result);

    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(Results))]
    public void Of_two_cancels_racing_a_completion_only_one_that_really_cancelled_wins(string kind)
    {
        var broken = Race(() =>
        {
            var (result, promise) = Make(kind);
            return new Round(result, [result.Cancel, result.Cancel, () =>
            {
                // This racer completes instead of cancelling, so it reports no win.
                promise.SetResult(null);
                return false;
            }]);
        });

        Assert.Empty(broken);
    }

    [Fact]
    public void A_cancel_made_by_a_callback_of_another_cancellation_wins_for_itself_and_leaves_the_outer_one_won()
    {
        var outer = new AsyncResult(true);
        var inner = new AsyncResult(true);
        var late = new AsyncResult<int>(true);
        bool? innerWon = null, lateWon = null;
        // Runs inside outer.Cancel(), on the same thread. The nested calls report true and then
        // false, and neither answer may replace the one the outer call still has to return.
        outer.Callbackable().OnCallback(_ =>
        {
            innerWon = inner.Cancel();
            // Completed first, so the cancel that follows comes too late and reports false.
            late.SetResult(1);
            lateWon = late.Cancel();
        });

        Assert.True(outer.Cancel());
        Assert.True(innerWon);
        Assert.False(lateWon);
        Assert.True(inner.IsCancelled);
        Assert.False(late.IsCancelled);
        Assert.False(outer.Cancel());
    }

    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_three_cancels_of_a_periodic_timer_task_one_wins_and_the_end_command_runs_once(bool withDuration)
    {
        var broken = Race(() =>
        {
            var ends = 0;
            var task = withDuration
                ? _executor.FixedRateAtDuration(_ => { }, () => Interlocked.Increment(ref ends), 60_000L)
                : _executor.FixedRate(() => { }, 60_000, 10);
            // All three racers cancel and nothing completes the task, so one win is expected. The
            // extra check applies only to the variant with an end command and returns null when
            // that ran once.
            return new Round(task, [task.Cancel, task.Cancel, task.Cancel],
                () => !withDuration || ends == 1 ? null : $"end command ran {ends} times");
        });

        Assert.Empty(broken);
    }
}
