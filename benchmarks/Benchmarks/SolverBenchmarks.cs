using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// The solver over the shipped stages: all 54 in one go (the target is under one second, and, since the solver keeps
/// its position set between solves, under 1 MiB allocated and no gen2 collection), and the hardest alone.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private Board[] _stages = [];

    [GlobalSetup]
    public void Setup() => _stages = StageBoards.Load();

    [Benchmark]
    public int SolveAllStages()
    {
        var total = 0;
        foreach (var stage in _stages) total += Solver.Solve(stage)!.MinMoves;
        return total;
    }

    [Benchmark]
    public int SolveLastStage() => Solver.Solve(_stages[^1])!.MinMoves;
}
