using Engine.Core;
using Engine.Hosting;
using GamePlay.Puzzle;

namespace GamePlay.Tests.Storage;

/// <summary>A headless engine over a fresh data folder (and optionally another content folder), with the game's shared state reset.</summary>
internal sealed class EngineScope : IDisposable
{
    private readonly string? _contentRoot;

    public EngineScope(string? contentRoot = null)
    {
        _contentRoot = contentRoot;
        DataDirectory = Directory.CreateTempSubdirectory("huarong-data-").FullName;
        Host = Start();
    }

    public HeadlessHost Host { get; private set; }

    public string DataDirectory { get; }

    public string SavePath => Path.Combine(DataDirectory, "save.db");

    public IReadOnlyList<ConsoleMessage> Errors => Host.Loop.Console.Snapshot().Where(m => m.Type is LogType.Error or LogType.Exception).ToList();

    /// <summary>Ends the engine and starts a new one over the same data folder, as a restart of the game does.</summary>
    public void Restart()
    {
        Host.Dispose();
        Host = Start();
    }

    public void Dispose()
    {
        Host.Dispose();
        Store.ResetForTests();
        Directory.Delete(DataDirectory, recursive: true);
    }

    private HeadlessHost Start()
    {
        Store.ResetForTests();
        var options = new EngineOptions { DataDirectory = DataDirectory };
        return new HeadlessHost(_contentRoot == null ? options : options with { ContentRoot = _contentRoot });
    }
}
