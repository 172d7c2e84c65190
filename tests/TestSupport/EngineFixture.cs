using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace TestSupport;

/// <summary>
/// The one headless engine of the tests. Each fixture starts from reset process-wide state (<see cref="StaticState"/>),
/// runs its engine over a temp folder of its own (<see cref="ContentDir"/> and <see cref="DataDir"/> below
/// <see cref="TempDir"/>) and, on <see cref="Dispose()"/>, ends the engine, resets the state again and deletes the folder,
/// also when the test failed. <see cref="Errors"/> holds every error and exception the engine console received.
/// The harnesses of the test projects are this fixture plus the helpers of their area.
/// </summary>
/// <remarks>
/// Only one engine may run in a process, and the state is process-wide: a test project that uses the fixture runs
/// its tests one at a time.
/// </remarks>
public class EngineFixture : IDisposable
{
    private readonly EngineOptions _options;
    private readonly int _width;
    private readonly int _height;

    /// <param name="options">Engine settings, whose data folder is always <see cref="DataDir"/>; without them the content root is <see cref="ContentDir"/>.</param>
    /// <param name="width">The screen's width in pixels.</param>
    /// <param name="height">The screen's height in pixels.</param>
    /// <param name="dataDirectory">A data folder the caller owns and deletes, to play a restart over the same save data; by default one below <see cref="TempDir"/>.</param>
    /// <param name="ownContent">The content root is <see cref="ContentDir"/> also when <paramref name="options"/> are given.</param>
    public EngineFixture(EngineOptions? options = null, int width = 1080, int height = 1920, string? dataDirectory = null, bool ownContent = false)
    {
        StaticState.Reset();
        TempDir = Directory.CreateTempSubdirectory("huarong-tests-").FullName;
        ContentDir = Directory.CreateDirectory(Path.Combine(TempDir, "Content")).FullName;
        DataDir = Directory.CreateDirectory(dataDirectory ?? Path.Combine(TempDir, "Data")).FullName;
        _options = (options ?? new EngineOptions()) with { DataDirectory = DataDir };
        if (options == null || ownContent) _options = _options with { ContentRoot = ContentDir };
        _width = width;
        _height = height;
        Host = new HeadlessHost(_options, width, height);
    }

    /// <summary>The fixture's temp folder, deleted on <see cref="Dispose()"/>.</summary>
    public string TempDir { get; }

    /// <summary>An empty content folder the test may fill; the engine's content root unless the options name another.</summary>
    public string ContentDir { get; }

    /// <summary>The engine's data folder (its persistent data path).</summary>
    public string DataDir { get; }

    public HeadlessHost Host { get; private set; }

    public EngineLoop Loop => Host.Loop;

    /// <summary>Every line the engine console has received, in order.</summary>
    public IReadOnlyList<ConsoleMessage> Console => Host.Loop.Console.Snapshot();

    /// <summary>The errors and exceptions the engine console has received.</summary>
    public IReadOnlyList<ConsoleMessage> Errors => Console.Where(m => m.Type is LogType.Error or LogType.Exception).ToList();

    /// <summary>The texts of <see cref="Errors"/>.</summary>
    public IReadOnlyList<string> ErrorTexts => Errors.Select(m => m.Text).ToList();

    /// <summary>The texts of the warnings the engine console has received.</summary>
    public IReadOnlyList<string> Warnings => Lines(LogType.Warning).Select(m => m.Text).ToList();

    public IReadOnlyList<ConsoleMessage> Lines(LogType type) => Console.Where(m => m.Type == type).ToList();

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Steps frames, sleeping a little between them so that workers get on, until the condition holds; fails after
    /// <paramref name="timeoutMs"/> of real time. Returns the frames it stepped.
    /// </summary>
    public int StepUntil(Func<bool> condition, string what, int timeoutMs = 10_000)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"'{what}' did not happen within {timeoutMs} ms.");
            Host.Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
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

    /// <summary>Ends the engine and starts a new one with the same settings over the same folders, as a restart of the game does.</summary>
    public void Restart()
    {
        Host.Dispose();
        StaticState.Reset();
        Host = new HeadlessHost(_options, _width, _height);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the engine, resets the process-wide state and deletes the temp folder; a harness adds the state of its own area.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Host.Dispose();
        StaticState.Reset();
        DeleteRoot();
    }

    // A worker that a test left running may still be creating a file in the folder; it is given a moment to finish.
    private void DeleteRoot()
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Directory.Delete(TempDir, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 20)
            {
                Thread.Sleep(50);
            }
        }
    }
}
