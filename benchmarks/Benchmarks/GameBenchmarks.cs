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

    private HeadlessGame _game = null!;
    private Block _block = null!;
    private int _frame;
    private Engine.UI.ScrollRect _scroll = null!;
    private bool _down;

    [GlobalSetup(Target = nameof(SelectionFrameScrolling))]
    public void SetupList()
    {
        StartGame();
        Host.Loop.LoadFirstScene(GameScenes.StageSelection);
        Host.Step(10);
        var list = SceneObject.Find("Stage Selector")!.GetComponent<GamePlay.Screens.StageScrollView>()!;
        list.SwitchDifficulty();
        list.SwitchDifficulty();
        Host.Step(10);
        _scroll = SceneObject.Find("Stage List")!.GetComponent<Engine.UI.ScrollRect>()!;
        Host.Step(200);
    }

    [GlobalSetup(Targets = [nameof(StageFrame), nameof(MoveAndUndoOnStage1)])]
    public void Setup()
    {
        StartGame();
        Host.Loop.LoadFirstScene(GameScenes.MainMenu);
        Store.Db.SetConfig(Store.ConfigLevel, 0);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        Host.Step(60);
        var board = PlayArea.Instance;
        board.StartTime();
        _block = board.mGrid[2, 1]!.GetComponent<Block>()!;
        Host.Step(60);
    }

    private void StartGame() => _game = new HeadlessGame("game");

    private HeadlessHost Host => _game.Host;

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void StageFrame() => Host.Step(FramesPerInvoke);

    /// <summary>The stage list of the largest group, kept scrolling up and down by flicks, one frame per operation.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SelectionFrameScrolling()
    {
        for (var i = 0; i < FramesPerInvoke; i++)
        {
            if (++_frame % 90 == 0) _down = !_down;
            if (_frame % 30 == 0) _scroll.Velocity = new System.Numerics.Vector2(0, _down ? -3000 : 3000);
            Host.Step();
        }
    }

    [Benchmark]
    public void MoveAndUndoOnStage1()
    {
        _block.Move(Block.Dir.Right);
        PlayArea.Instance.UndoMove();
        Host.Step();
    }
}
