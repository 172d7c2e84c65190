using Engine.Hosting;

namespace GamePlay.Tests.Storage;

/// <summary>The engine fixture over a fresh data folder (and optionally another content folder), with the save file's path.</summary>
internal sealed class EngineScope(string? contentRoot = null)
    : EngineFixture(contentRoot == null ? new EngineOptions() : new EngineOptions { ContentRoot = contentRoot })
{
    public string DataDirectory => DataDir;

    public string SavePath => Path.Combine(DataDirectory, "save.db");
}
