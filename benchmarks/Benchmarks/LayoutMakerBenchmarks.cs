using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// Making a fresh layout to order, once per band the player picks from: 20 layouts each, one per iteration, from one
/// seeded source, so each iteration makes a different layout. The target is a median under 1 s for every band; the
/// slowest of the 20 is the Max column.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 20, invocationCount: 1)]
[MedianColumn]
[MaxColumn]
public class LayoutMakerBenchmarks
{
    private DifficultyBand _band;
    private Random _random = new(0);

    [ParamsSource(nameof(Bands))]
    public string Band { get; set; } = "";

    public static IEnumerable<string> Bands => DifficultyBand.Offered.Select(b => b.ToString());

    [GlobalSetup]
    public void Setup()
    {
        if (!DifficultyBand.TryParse(Band, out _band)) throw new InvalidOperationException($"'{Band}' is no band.");
        _random = new Random(2026);
    }

    [Benchmark]
    public int Make() => LayoutMaker.Make(_band, _random)?.Minimum ?? throw new InvalidOperationException($"No layout in {_band}.");
}
