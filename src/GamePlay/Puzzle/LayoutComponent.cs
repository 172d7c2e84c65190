using System.Buffers;

namespace GamePlay.Puzzle;

/// <summary>
/// Every canonical position reachable from a layout under the move rule, with each one's fewest moves to the goal:
/// one search gives the minimum of a whole connected set of layouts at once, so a layout of a wanted difficulty is
/// picked from the set instead of solving random layouts one by one (a random layout seldom needs 70 moves or more,
/// while its set often holds some that do). The distance table keeps its positions to itself, so this walks and
/// measures them here in the same way.
/// </summary>
internal sealed class LayoutComponent
{
    private readonly PositionSet _positions;
    private readonly int[] _distances;

    private LayoutComponent(PositionSet positions, int[] distances)
    {
        _positions = positions;
        _distances = distances;
    }

    /// <summary>The number of canonical positions in the set.</summary>
    public int Count => _positions.Count;

    /// <summary>The position at the index, in the walk's order; a position and its mirror image share one entry.</summary>
    public Board PositionAt(int index) => Board.FromKey(_positions.KeyAt(index));

    /// <summary>The fewest moves from the position at the index to the goal, or <see cref="DistanceSearch.Unreached"/>.</summary>
    public int DistanceAt(int index) => _distances[index];

    /// <summary>The set of the layout, or null once <paramref name="cancelled"/>, asked now and then, answers true.</summary>
    public static LayoutComponent? Build(Board start, Func<bool>? cancelled = null)
    {
        var positions = new PositionSet();
        var moves = new Moves();
        var pool = ArrayPool<int>.Shared;
        try
        {
            if (!PositionWalk.Run(start, positions, ref moves, cancelled)) return null;
            var count = positions.Count;
            var begin = pool.Rent(count + 1);
            var edges = pool.Rent(Math.Max(1, moves.Count));
            var solved = pool.Rent(count);
            var queue = pool.Rent(count);
            try
            {
                DistanceSearch.Reverse(moves.From.AsSpan(0, moves.Count), moves.To.AsSpan(0, moves.Count), begin.AsSpan(0, count + 1), edges);
                var sources = 0;
                for (var i = 0; i < count; i++)
                    if (Board.FromKey(positions.KeyAt(i)).IsSolved) solved[sources++] = i;
                var distances = new int[count];
                if (!DistanceSearch.Run(begin.AsSpan(0, count + 1), edges, solved.AsSpan(0, sources), distances, queue, cancelled)) return null;
                return new LayoutComponent(positions, distances);
            }
            finally
            {
                pool.Return(begin);
                pool.Return(edges);
                pool.Return(solved);
                pool.Return(queue);
            }
        }
        finally
        {
            moves.Return();
        }
    }

    /// <summary>The moves of the walk as pairs of position indices, in arrays rented from the shared pool.</summary>
    private struct Moves() : PositionWalk.IVisitor
    {
        public int[] From = ArrayPool<int>.Shared.Rent(1 << 16);
        public int[] To = ArrayPool<int>.Shared.Rent(1 << 16);
        public int Count;

        public bool Reached(int from, int to, bool added, ulong key)
        {
            if (to == from) return false;
            if (Count == From.Length)
            {
                From = Grown(From, Count);
                To = Grown(To, Count);
            }
            From[Count] = from;
            To[Count] = to;
            Count++;
            return false;
        }

        public readonly void Return()
        {
            ArrayPool<int>.Shared.Return(From);
            ArrayPool<int>.Shared.Return(To);
        }

        private static int[] Grown(int[] array, int count)
        {
            var bigger = ArrayPool<int>.Shared.Rent(count * 2);
            Array.Copy(array, bigger, count);
            ArrayPool<int>.Shared.Return(array);
            return bigger;
        }
    }
}
