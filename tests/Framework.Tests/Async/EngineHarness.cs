using Engine.Hosting;

namespace Framework.Tests.Async;

/// <summary>
/// The engine fixture for tests whose work crosses threads: the test thread is the main thread and steps frames
/// while workers run.
/// </summary>
internal sealed class EngineHarness() : EngineFixture(new EngineOptions())
{
    public string DataDirectory => DataDir;

    public int MainThreadId => Host.Loop.MainThreadId;

    public bool OnMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    /// <summary>The texts of the errors and exceptions the engine console has received.</summary>
    public new IReadOnlyList<string> Errors => ErrorTexts;
}
