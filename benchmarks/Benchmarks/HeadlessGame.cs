using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;

namespace Benchmarks;

/// <summary>The real game in a headless engine over a data folder of its own, for the benchmarks that play it.</summary>
internal sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(string name)
    {
        DataDir = Directory.CreateTempSubdirectory(name + "-bench-").FullName;
        Store.ResetForTests();
        Host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = DataDir,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        GameScenes.Register();
    }

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    public void Dispose()
    {
        Host.Dispose();
        Store.ResetForTests();
        Directory.Delete(DataDir, recursive: true);
    }
}
