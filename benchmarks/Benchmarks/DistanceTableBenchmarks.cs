using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// The hint's distance table: built for each shipped stage alone (the slowest is the one a player waits for; the
/// target is 100 ms on one core), for all 54 in a row, and a hint answered from a built table (target 10 µs and
/// nothing allocated), over positions spread along and off the shortest way of the longest stage.
/// </summary>
[MemoryDiagnoser]
public class DistanceTableBenchmarks
{
    private const int HintPositions = 64;

    private Board[] _stages = [];
    private DistanceTable _table = null!;
    private Board[] _positions = [];

    public static IEnumerable<int> StageIds => Enumerable.Range(1, Store.StageConfigCounts);

    [GlobalSetup]
    public void Setup()
    {
        _stages = StageBoards.Load();
        _table = DistanceTable.Build(_stages[^1])!;
        var rng = new Random(1);
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        _positions = new Board[HintPositions];
        var position = _table.Start;
        for (var i = 0; i < HintPositions; i++)
        {
            // Every other position follows the hint, the rest are random moves, so the set runs along and off the shortest way.
            if (i % 2 == 0 && _table.TryGetHint(position, out var hint) == HintOutcome.Move) position.TrySlide(hint.X, hint.Y, hint.Direction, out position);
            else position = after[rng.Next(position.GetMoves(moves, after))];
            _positions[i] = position;
        }
    }

    [Benchmark]
    [ArgumentsSource(nameof(StageIds))]
    public int BuildTable(int stage) => DistanceTable.Build(_stages[stage - 1])!.Count;

    [Benchmark]
    public int BuildAllTables()
    {
        var total = 0;
        foreach (var stage in _stages) total += DistanceTable.Build(stage)!.Count;
        return total;
    }

    [Benchmark(OperationsPerInvoke = HintPositions)]
    public int Hint()
    {
        var sum = 0;
        foreach (var position in _positions)
            if (_table.TryGetHint(position, out var move) == HintOutcome.Move) sum += move.ToX;
        return sum;
    }
}
