/*
 * Awaits tasks with async methods and checks when, how often and with what they resume. A table of
 * task kinds hides their different constructors behind one tuple, so that a single theory covers
 * them with success, failure and an optional main-thread hook. A gate keeps the work from ending
 * before the await is in place, and the test then steps the engine until the awaiting method
 * completes. Separate tests cover a task cancelled before its start, a coroutine task and the
 * loading of a configuration class.
 */
using System.Collections;
using System.Text;
using Engine.Content;
using Framework.Async;
using Framework.Config;

namespace Framework.Tests.Async;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// Awaiting a task resumes the awaiting method once, after the task's end hooks ran, with its value or its error,
/// whichever thread finished it: the task's result completes before the hooks, so a continuation taken from the
/// result alone would resume while the task still counts itself as running.
/// </summary>
[Collection("Engine")]
public sealed class AwaitingTaskTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a task of one kind whose work waits for the gate and then finishes with 7 (or fails with "broken"):
    /// the task as the awaited result, its start, and the registration of a finish hook.
    /// </summary>
    public sealed record Kind(string Name, Func<bool, ManualResetEventSlim, (IAsyncResult Awaited, Action Start, Action<Action, bool> OnFinish)> Make)
    {
        /// <summary>
        /// Replaces the record's generated text, which would also print the delegate, so that test
        /// names stay readable.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A new exception for each call, so no instance is shared between cases.
    /// </summary>
    private static InvalidOperationException Broken() => new("broken");

    /// <summary>
    /// Gives 4 kinds * 2 outcomes * 2 hook settings = 16 cases. The rows share the Kind objects,
    /// but Make builds a new task for each case.
    /// </summary>
    public static TheoryData<Kind, bool, bool> Cases()
    {
        var kinds = new[]
        {
            new Kind("AsyncTask", (fail, gate) =>
            {
                var t = new AsyncTask(() =>
                {
                    // Blocks the thread doing the work until the test opens the gate; without it
                    // the task could finish before it is awaited.
                    gate.Wait();
                    if (fail) throw Broken();
                });
                return (t, () => t.Start(), (h, main) => t.OnFinish(h, main));
            }),
            new Kind("AsyncTask<int>", (fail, gate) =>
            {
                var t = new AsyncTask<int>(() =>
                {
                    gate.Wait();
                    return fail ? throw Broken() : 7;
                });
                return (t, () => t.Start(), (h, main) => t.OnFinish(h, main));
            }),
            new Kind("ProgressTask<float>", (fail, gate) =>
            {
                // This kind ends through its promise, so both outcomes are set explicitly instead
                // of returned or thrown. It has no value of its own and finishes with null.
                var t = new ProgressTask<float>(p =>
                {
                    gate.Wait();
                    p.UpdateProgress(0.5f);
                    if (fail) p.SetException(Broken());
                    else p.SetResult(null);
                });
                return (t, () => t.Start(), (h, main) => t.OnFinish(h, main));
            }),
            new Kind("ProgressTask<float,int>", (fail, gate) =>
            {
                var t = new ProgressTask<float, int>(p =>
                {
                    gate.Wait();
                    if (fail) p.SetException(Broken());
                    else p.SetResult(7);
                }, false);
                return (t, () => t.Start(), (h, main) => t.OnFinish(h, main));
            }),
        };
        var data = new TheoryData<Kind, bool, bool>();
        foreach (var kind in kinds)
            foreach (var fail in new[] { false, true })
                foreach (var mainThreadHook in new[] { false, true })
                    data.Add(kind, fail, mainThreadHook);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Awaiting_a_running_task_resumes_once_after_it_is_done_with_its_value_or_error(Kind kind, bool fail, bool mainThreadHook)
    {
        using var gate = new ManualResetEventSlim();
        var (awaited, start, onFinish) = kind.Make(fail, gate);
        var finishHooks = 0;
        // With this hook the end of the task needs the main thread, so it cannot finish until the
        // engine is stepped; without it the worker's hook is the only one.
        if (mainThreadHook) onFinish(() => finishHooks++, true);
        // End hooks take time: a continuation taken before they ran would find the task still running.
        onFinish(() => Thread.Sleep(20), false);
        var resumes = 0;
        var doneAtResume = false;
        Exception? caught = null;
        object? value = null;
        async Task Await()
        {
            try
            {
                // The typed interface is tried first because only its await yields a value; the
                // other kinds are awaited for completion or error, and value stays null.
                if (awaited is IAsyncResult<int> typed) value = await typed;
                else await awaited;
            }
            catch (Exception e)
            {
                caught = e;
            }
            // Read immediately on resuming, before anything else could give the task time to
            // finish.
            doneAtResume = awaited.IsDone;
            Interlocked.Increment(ref resumes);
        }

        start();
        var awaiting = Await();
        // The async method runs on this thread up to its first await and returns there. The gate
        // is still shut, so the task cannot be done yet.
        Assert.False(awaiting.IsCompleted);
        gate.Set();
        _engine.StepUntil(() => awaiting.IsCompleted, "await resumed");
        // Goes on stepping after the first resume so that a second one would have time to raise
        // the counter.
        _engine.StepFor(50);

        Assert.Equal(1, resumes);
        Assert.True(doneAtResume);
        Assert.Equal(mainThreadHook ? 1 : 0, finishHooks);
        if (fail)
        {
            // IsType demands the exact type, so an error wrapped in another exception would fail
            // here.
            Assert.Equal("broken", Assert.IsType<InvalidOperationException>(caught).Message);
        }
        else
        {
            Assert.Null(caught);
            if (awaited is IAsyncResult<int>) Assert.Equal(7, value);
        }
    }

    [Fact]
    public void Awaiting_a_task_cancelled_before_it_started_resumes_with_the_cancellation_error()
    {
        var task = new AsyncTask(_ => { }, cancelable: true);
        Exception? caught = null;
        async Task Await()
        {
            try
            {
                await task;
            }
            catch (Exception e)
            {
                caught = e;
            }
        }

        var awaiting = Await();
        Assert.False(awaiting.IsCompleted);
        Assert.True(task.Cancel());

        // No engine step lies between the cancel and this check: the continuation must have run
        // inside Cancel, since a task that was not started has no closing hooks to wait for.
        Assert.True(awaiting.IsCompleted);
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
    }

    [Fact]
    public void Awaiting_a_coroutine_task_resumes_after_the_routine_ended()
    {
        IEnumerator Routine()
        {
            // The two yields spread the routine over several engine steps, so the task is still
            // running when it is awaited.
            yield return null;
            yield return null;
        }
        var task = new AsyncTask(Routine());
        // Keeps the task running for a while after its result has completed, so resuming too early
        // would become visible.
        task.OnFinish(() => Thread.Sleep(20), false);
        var resumes = 0;
        async Task Await()
        {
            await task;
            Interlocked.Increment(ref resumes);
        }

        task.Start();
        var awaiting = Await();
        _engine.StepUntil(() => awaiting.IsCompleted, "await resumed");
        _engine.StepFor(30);

        Assert.True(awaiting.IsCompletedSuccessfully);
        Assert.Equal(1, resumes);
    }

    [Fact]
    public void Awaiting_AddConfig_resumes_after_the_class_loaded_its_file()
    {
        // Starts from a fresh manager, and the call at the end drops it again, so that the class
        // registered here does not carry over into other tests.
        Framework.Config.ConfigManager.ResetIns();
        // Registers the file in memory under the path the attribute below names. The character
        // takes three bytes in UTF-8, so a wrong decoding would show in the comparison.
        Resources.Register("Configs/awaited", new TextAsset("Configs/awaited", Encoding.UTF8.GetBytes("九")));
        // The field is static and outlives a single run, so an old value could otherwise pass for
        // a fresh load.
        AwaitedConfig.Text = null;
        string? seen = null;
        async Task Await()
        {
            // OnFinish returns something that can itself be awaited, so the slow hook is attached
            // before the await begins.
            await Framework.Config.ConfigManager.Ins.AddConfig(typeof(AwaitedConfig)).OnFinish(() => Thread.Sleep(20), false);
            seen = AwaitedConfig.Text;
        }

        var awaiting = Await();
        _engine.StepUntil(() => awaiting.IsCompleted, "await resumed");

        Assert.True(awaiting.IsCompletedSuccessfully, awaiting.Exception?.ToString());
        Assert.Equal("九", seen);
        Framework.Config.ConfigManager.ResetIns();
    }

    [Config("Configs/awaited")]
    private sealed class AwaitedConfig
    {
        public static string? Text;

        /// <summary>
        /// Nothing here calls this directly; the manager reaches it through the type passed to
        /// AddConfig and hands over the text of the file.
        /// </summary>
        public static void Load(string text) => Text = text;
    }
}
