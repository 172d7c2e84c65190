using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>A headless engine with its own content and data folders, which are deleted with it.</summary>
internal sealed class TestEngine : IDisposable
{
    public TestEngine(int width = 1080, int height = 1920, string? contentRoot = null)
    {
        Root = Directory.CreateTempSubdirectory("engine-tests-").FullName;
        ContentDir = Path.Combine(Root, "Content");
        DataDir = Path.Combine(Root, "Data");
        Directory.CreateDirectory(ContentDir);
        Host = new HeadlessHost(new EngineOptions { ContentRoot = contentRoot ?? ContentDir, DataDirectory = DataDir }, width, height);
    }

    public string Root { get; }
    public string ContentDir { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public EngineLoop Loop => Host.Loop;
    public Journal Journal => Journal.Of(Loop);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Registers a scene builder under an index and loads it at once, as a host does at start-up.</summary>
    public void StartScene(Action build, int index = 0)
    {
        SceneManager.Register(index, "Scene" + index, build);
        Loop.LoadFirstScene(index);
    }

    /// <summary>The errors and exceptions the engine console has received.</summary>
    public IReadOnlyList<ConsoleMessage> Errors
        => Loop.Console.Snapshot().Where(m => m.Type is LogType.Error or LogType.Exception).ToArray();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
