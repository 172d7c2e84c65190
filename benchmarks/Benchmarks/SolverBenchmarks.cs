using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// The solver over the shipped stages: all 54 in one go (the target is under one second, and, since the solver keeps
/// its position set between solves, under 1 MiB allocated and no gen2 collection), and the hardest alone. The
/// hardest stage and the hardest of 10,000 random legal layouts (target: under 200 ms each on one core) are the ones
/// whose search reaches the most positions; the setup prints both with their layout code, minimum and number of positions.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private const int RandomLayoutCount = 10_000;
    private const int Seed = 20_260_101;

    private Board[] _stages = [];
    private Board _hardestStage;
    private Board _hardestLayout;

    [GlobalSetup]
    public void Setup()
    {
        _stages = StageBoards.Load();
        _hardestStage = Hardest(_stages, "stage");
        _hardestLayout = Hardest(RandomLayouts.Draw(RandomLayoutCount, Seed), "random layout");
    }

    [Benchmark]
    public int SolveAllStages()
    {
        var total = 0;
        foreach (var stage in _stages) total += Solver.Solve(stage)!.MinMoves;
        return total;
    }

    [Benchmark]
    public int SolveLastStage() => Solver.Solve(_stages[^1])!.MinMoves;

    [Benchmark]
    public int SolveHardestStage() => Solver.Solve(_hardestStage)!.MinMoves;

    [Benchmark]
    public int SolveHardestRandomLayout() => Solver.Solve(_hardestLayout)?.MinMoves ?? -1;

    private static Board Hardest(Board[] layouts, string what)
    {
        var searched = new int[layouts.Length];
        var minima = new int[layouts.Length];
        Parallel.For(0, layouts.Length, i => minima[i] = Solver.Solve(layouts[i], out searched[i])?.MinMoves ?? -1);
        var hardest = Array.IndexOf(searched, searched.Max());
        var minimum = minima[hardest] < 0 ? "no solution" : $"minimum {minima[hardest]}";
        Console.WriteLine($"// The hardest {what} of {layouts.Length}: #{hardest + 1} {layouts[hardest]} (code {LayoutCode.Write(layouts[hardest])}), {minimum}, {searched[hardest]} positions searched");
        return layouts[hardest];
    }
}
