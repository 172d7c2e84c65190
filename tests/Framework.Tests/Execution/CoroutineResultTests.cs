/*
 * Checks that cancelling a coroutine result stops the coroutines added to it, while completing it
 * normally leaves them running. The tests start endless coroutines on a Runner component, add them
 * to a result, and step the engine by hand to see whether they still advance. A shared step
 * counter and each coroutine's IsDone show the outcome.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Framework.Execution;

namespace Framework.Tests.Execution;

using IAsyncResult = Framework.Async.IAsyncResult;

[Collection("Engine")]
public sealed class CoroutineResultTests : IDisposable
{
    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    private readonly Runner _runner;
    /// <summary>
    /// Shared by the coroutines of a test, each adding one per resume; a count that stands still
    /// shows that none of them ran.
    /// </summary>
    private int _steps;

    public CoroutineResultTests()
    {
        _host = _engine.Host;
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string> Kinds => new() { "plain", "typed", "progress", "progress and value" };

    /// <summary>
    /// The last arm takes "progress and value" and also whatever is not listed, so a new or
    /// misspelled kind would quietly test that type.
    /// </summary>
    private static ICoroutinePromise Create(string kind) => kind switch
    {
        "plain" => new CoroutineResult(),
        "typed" => new CoroutineResult<int>(),
        "progress" => new CoroutineProgressResult<float>(),
        _ => new CoroutineProgressResult<float, string>(),
    };

    /// <summary>
    /// Does not end by itself, so IsDone can become true only because the coroutine was stopped.
    /// </summary>
    private IEnumerator Forever()
    {
        while (true)
        {
            _steps++;
            yield return null;
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Cancel_stops_every_coroutine_of_the_result_and_completes_it_as_cancelled(string kind)
    {
        var promise = Create(kind);
        var first = _runner.StartCoroutine(Forever());
        var second = _runner.StartCoroutine(Forever());
        promise.AddCoroutine(first);
        promise.AddCoroutine(second);
        _host.Step(2);
        // The kinds share no base class here: coroutines are added through the promise interface
        // and cancelling goes through IAsyncResult, so each kind must implement both.
        var result = (IAsyncResult)promise;

        Assert.True(result.Cancel());
        var steps = _steps;
        _host.Step(2);

        Assert.True(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal(steps, _steps);
        Assert.True(result.IsCancelled);
        Assert.True(promise.IsCancellationRequested);
        // The result is already complete, so a second cancel has nothing to do and reports false.
        Assert.False(result.Cancel());
    }

    [Fact]
    public void A_cancel_from_another_thread_stops_the_coroutines_on_the_main_thread()
    {
        var result = new CoroutineResult();
        var coroutine = _runner.StartCoroutine(Forever());
        result.AddCoroutine(coroutine);

        var cancelled = false;
        var other = new Thread(() => cancelled = result.Cancel());
        other.Start();
        // Join guarantees that the cancel has finished and that its flag is visible here. The
        // result is cancelled at once, but the coroutine stops only in the next frame, on the main
        // thread.
        other.Join();

        Assert.True(cancelled);
        Assert.True(result.IsCancelled);
        Assert.False(coroutine.IsDone);
        _host.Step();
        Assert.True(coroutine.IsDone);
    }

    [Fact]
    public void A_result_that_completes_keeps_its_coroutines_running_and_refuses_cancel()
    {
        var result = new CoroutineResult<int>();
        var coroutine = _runner.StartCoroutine(Forever());
        result.AddCoroutine(coroutine);

        result.SetResult(7);

        // Once a value is set, cancel is refused: the value, the list of coroutines and their
        // running all stay as they were.
        Assert.False(result.Cancel());
        Assert.Equal(7, result.Result);
        Assert.Equal(new[] { coroutine }, result.Coroutines);
        _host.Step();
        Assert.False(coroutine.IsDone);
    }

    private sealed class Runner : Behaviour
    {
    }
}
