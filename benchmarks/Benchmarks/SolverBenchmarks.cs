using System.Text.Json;
using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>The solver over the shipped stages: all 54 in one go (the target is under one second), and the hardest alone.</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private Board[] _stages = [];

    [GlobalSetup]
    public void Setup()
    {
        var folder = ContentFolder();
        var options = new JsonSerializerOptions { IncludeFields = true };
        _stages = Enumerable.Range(1, Store.StageConfigCounts)
            .Select(id => JsonSerializer.Deserialize<StageConfig>(File.ReadAllBytes(Path.Combine(folder, $"{id}.json")), options)!)
            .Select(stage => Board.FromBlocks(stage.blocks))
            .ToArray();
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

    // The stage files travel with the game's build output; BenchmarkDotNet runs from a copy of it.
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            foreach (var candidate in new[] { Path.Combine(dir.FullName, "Content"), Path.Combine(dir.FullName, "src", "GamePlay", "Content") })
                if (File.Exists(Path.Combine(candidate, "1.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"No content folder with the stage files above {AppContext.BaseDirectory}.");
    }
}
