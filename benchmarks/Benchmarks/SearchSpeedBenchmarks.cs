using BenchmarkDotNet.Attributes;
using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// The search's speed in positions per second over the distance tables of all 54 stages, beside what bounds it: each
/// benchmark's mean is the time of one position (of the 2,034,301 the 54 tables hold), so 1 / mean is the rate. The
/// whole build (target at least 8 million positions a second) is set against the move generation alone and against
/// the set alone, replaying the walk's successor keys into a set presized to the largest table.
/// </summary>
[MemoryDiagnoser]
public class SearchSpeedBenchmarks
{
    private const int Positions = 2_034_301;

    private Board[] _stages = [];
    private ulong[][] _expanded = [];
    private ulong[][] _successors = [];
    private int[][] _successorCounts = [];
    private PositionSet _set = null!;

    [GlobalSetup]
    public void Setup()
    {
        _stages = StageBoards.Load();
        _expanded = new ulong[_stages.Length][];
        _successors = new ulong[_stages.Length][];
        _successorCounts = new int[_stages.Length][];
        Span<ulong> keys = stackalloc ulong[Board.MaxMoves];
        var largest = 0;
        for (var s = 0; s < _stages.Length; s++)
        {
            var set = new PositionSet();
            var walk = new NoVisitor();
            PositionWalk.Run(_stages[s], set, ref walk);
            var expanded = new ulong[set.Count];
            var counts = new int[set.Count];
            var successors = new List<ulong>();
            for (var i = 0; i < set.Count; i++)
            {
                expanded[i] = set.KeyAt(i);
                counts[i] = Board.FromKey(expanded[i]).GetSuccessorKeys(keys);
                foreach (var key in keys[..counts[i]]) successors.Add(key);
            }
            (_expanded[s], _successors[s], _successorCounts[s]) = (expanded, successors.ToArray(), counts);
            largest = Math.Max(largest, set.Count);
        }
        var total = _expanded.Sum(e => e.Length);
        if (total != Positions) throw new InvalidOperationException($"The 54 tables hold {total} positions, not {Positions}.");
        _set = new PositionSet(largest);
    }

    [Benchmark(OperationsPerInvoke = Positions)]
    public int BuildAllTables()
    {
        var total = 0;
        foreach (var stage in _stages) total += DistanceTable.Build(stage)!.Count;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Positions)]
    public ulong GenerateMoves()
    {
        Span<ulong> keys = stackalloc ulong[Board.MaxMoves];
        var sum = 0UL;
        foreach (var expanded in _expanded)
            foreach (var position in expanded)
            {
                var n = Board.FromKey(position).GetSuccessorKeys(keys);
                for (var i = 0; i < n; i++) sum += keys[i];
            }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Positions)]
    public int ReplayIntoPresizedSet()
    {
        var total = 0;
        for (var s = 0; s < _stages.Length; s++)
        {
            _set.Clear();
            _set.TryAdd(_expanded[s][0], -1);
            var (successors, counts) = (_successors[s], _successorCounts[s]);
            var next = 0;
            for (var head = 0; head < counts.Length; head++)
                for (var end = next + counts[head]; next < end; next++)
                    _set.IndexOfOrAdd(successors[next], head, out _);
            total += _set.Count;
        }
        return total;
    }

    private struct NoVisitor : PositionWalk.IVisitor
    {
        public readonly bool Reached(int from, int to, bool added, ulong key) => false;
    }
}
