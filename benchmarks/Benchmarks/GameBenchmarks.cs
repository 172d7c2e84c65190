using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;

namespace Benchmarks;

/// <summary>
/// The real stage scene in a headless engine: a frame in steady state with the clock running, and one move of
/// stage 1 (its tutorial reads and the save-file reads included) followed by the undo that puts the board back.
/// </summary>
[MemoryDiagnoser]
public class GameBenchmarks
{
    private const int FramesPerInvoke = 100;

    private HeadlessHost _host = null!;
    private string _data = "";
    private Block _block = null!;

    [GlobalSetup]
    public void Setup()
    {
        _data = Directory.CreateTempSubdirectory("game-bench-").FullName;
        Store.ResetForTests();
        _host = new HeadlessHost(new EngineOptions
        {
            DataDirectory = _data,
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content"),
        });
        GameScenes.Register();
        _host.Loop.LoadFirstScene(GameScenes.MainMenu);
        Store.Db.SetConfig(Store.ConfigLevel, 0);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        _host.Step(60);
        var board = PlayArea.Instance;
        board.StartTime();
        _block = board.mGrid[2, 1]!.GetComponent<Block>()!;
        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Store.ResetForTests();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StageFrame() => _host.Step(FramesPerInvoke);

    [Benchmark]
    public void MoveAndUndoOnStage1()
    {
        _block.Move(Block.Dir.Right);
        PlayArea.Instance.UndoMove();
        _host.Step();
    }
}
