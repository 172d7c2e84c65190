using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace Framework.Tests.Async;

using Log = Framework.Log.Log;

/// <summary>
/// A headless engine with its own data folder and a clean logger, for tests whose work crosses threads: the test
/// thread is the main thread and steps frames while workers run.
/// </summary>
internal sealed class EngineHarness : IDisposable
{
    public EngineHarness()
    {
        Log.Reset();
        DataDirectory = Path.Combine(Path.GetTempPath(), "fw-async-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new EngineOptions { DataDirectory = DataDirectory });
    }

    public HeadlessHost Host { get; }

    public string DataDirectory { get; }

    public int MainThreadId => Host.Loop.MainThreadId;

    public bool OnMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public IReadOnlyList<ConsoleMessage> Lines(LogType type) => Host.Loop.Console.Snapshot().Where(m => m.Type == type).ToList();

    public IReadOnlyList<string> Errors => Lines(LogType.Error).Select(m => m.Text).ToList();

    public IReadOnlyList<string> Warnings => Lines(LogType.Warning).Select(m => m.Text).ToList();

    /// <summary>Steps frames (sleeping a little between them so workers get on) until the condition holds; fails after 10 s of real time.</summary>
    public void StepUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException($"'{what}' did not happen within 10 s.");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a while of real time, for checks that something does not happen.</summary>
    public void StepFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Reset();
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
            // A log file still held by a worker is removed with the temp folder later.
        }
    }
}
