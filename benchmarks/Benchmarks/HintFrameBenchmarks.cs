using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using GamePlay.Puzzle;
using GamePlay.Scenes;

namespace Benchmarks;

/// <summary>
/// The stage screen's frames while its distance table is built on a worker: one operation opens the stage with the
/// largest table (stage 21) and steps frames until the table has arrived. The target is that no frame takes longer
/// than 16 ms; the longest frame seen, the frames over 16 ms and the number of frames are printed when the run ends.
/// The first opening is left out of these figures: it compiles the scene's code on the spot.
/// </summary>
public class HintFrameBenchmarks
{
    private const int SlowestStage = 21;

    private HeadlessGame _game = null!;
    private const double FrameBudgetMs = 16;

    private double _longestFrameMs;
    private long _frames;
    private long _overBudget;
    private int _loads;

    private HeadlessHost Host => _game.Host;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame("hint");
        Host.Loop.LoadFirstScene(GameScenes.MainMenu);
        Store.Db.SetConfig(Store.ConfigLevel, SlowestStage - 1);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        Host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Stage {SlowestStage} opened {_loads} times: {_frames} frames while its table was built after the first opening, the longest {_longestFrameMs:F3} ms, {_overBudget} over {FrameBudgetMs} ms.");
        _game.Dispose();
    }

    [Benchmark]
    public int StageFramesWhileTheTableIsBuilt()
    {
        SceneManager.LoadScene(GameScenes.Stage);
        Host.Step();
        _loads++;
        var solver = SceneObject.Find("Solver")!.GetComponent<StageSolver>()!;
        var frames = 0;
        var clock = new Stopwatch();
        while (solver.Table == null)
        {
            clock.Restart();
            Host.Step();
            var ms = clock.Elapsed.TotalMilliseconds;
            frames++;
            if (_loads == 1) continue;
            if (ms > _longestFrameMs) _longestFrameMs = ms;
            if (ms > FrameBudgetMs) _overBudget++;
        }
        if (_loads > 1) _frames += frames;
        return frames;
    }
}
