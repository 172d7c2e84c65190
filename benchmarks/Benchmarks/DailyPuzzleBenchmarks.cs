using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// Working out the puzzle of a date, one week (one date of each weekday's band) per iteration, as the daily screen does
/// for the dates it shows; a different week each iteration.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 20, invocationCount: 1)]
[MedianColumn]
[MaxColumn]
public class DailyPuzzleBenchmarks
{
    private DateOnly _monday = new(2027, 1, 4);

    [Benchmark(OperationsPerInvoke = 7)]
    public int Week()
    {
        var total = 0;
        for (var d = 0; d < 7; d++) total += DailyPuzzle.For(_monday.AddDays(d)).Minimum;
        _monday = _monday.AddDays(7);
        return total;
    }
}
