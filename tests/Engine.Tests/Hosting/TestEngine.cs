using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

/// <summary>The engine fixture over its own content folder (or <paramref name="contentRoot"/>), with scene and journal helpers.</summary>
internal sealed class TestEngine(int width = 1080, int height = 1920, string? contentRoot = null)
    : EngineFixture(contentRoot == null ? null : new EngineOptions { ContentRoot = contentRoot }, width, height)
{
    public string Root => TempDir;

    public Journal Journal => Journal.Of(Loop);

    /// <summary>Registers a scene builder under an index and loads it at once, as a host does at start-up.</summary>
    public void StartScene(Action build, int index = 0)
    {
        SceneManager.Register(index, "Scene" + index, build);
        Loop.LoadFirstScene(index);
    }
}
