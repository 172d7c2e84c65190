using System.Buffers;

namespace GamePlay.Puzzle;

/// <summary>
/// The fewest moves to the goal from every position reachable from a start position under the move rule, and the
/// next move of a shortest way from any of them. Positions are canonical (same-shaped blocks are interchangeable,
/// a position and its mirror image share one entry), as the solver's are. A slide is not always undone by the
/// opposite slide (the block may go further back than it came from), so the distances are found backwards over
/// the recorded moves, from every solved position, after a forward search has listed the positions and moves.
/// Immutable once built; any thread may read it.
/// </summary>
public sealed class DistanceTable
{
    private const ushort NoWay = ushort.MaxValue;

    private readonly PositionSet _positions;
    private readonly ushort[] _distances;

    private DistanceTable(Board start, PositionSet positions, ushort[] distances)
    {
        Start = start;
        _positions = positions;
        _distances = distances;
    }

    /// <summary>The position the table was built from.</summary>
    public Board Start { get; }

    /// <summary>The number of canonical positions reachable from <see cref="Start"/>.</summary>
    public int Count => _positions.Count;

    /// <summary>The fewest moves from the start to the goal, or -1 when the goal cannot be reached.</summary>
    public int StartDistance => DistanceOf(Start);

    /// <summary>
    /// Builds the table of the position. <paramref name="cancelled"/> is asked now and then while the table is built;
    /// once it answers true the work stops and the result is null.
    /// </summary>
    public static DistanceTable? Build(Board start, Func<bool>? cancelled = null)
    {
        if (start.MainBlockCount != 1)
            throw new ArgumentException($"The position has {start.MainBlockCount} main blocks; the table needs exactly one.", nameof(start));
        var positions = new PositionSet();
        var moves = new MoveList();
        try
        {
            if (!PositionWalk.Run(start, positions, ref moves, cancelled)) return null;
            var distances = Distances(positions, moves, cancelled);
            return distances == null ? null : new DistanceTable(start, positions, distances);
        }
        finally
        {
            moves.Return();
        }
    }

    /// <summary>The fewest moves from the position to the goal; -1 when the goal cannot be reached from it or the table does not hold it.</summary>
    public int DistanceOf(Board position)
    {
        var index = _positions.IndexOf(position.SymmetricKey);
        return index < 0 || _distances[index] == NoWay ? -1 : _distances[index];
    }

    /// <summary>
    /// The first move, in the board's move order, that leads one move closer to the goal. Allocates nothing.
    /// </summary>
    public HintOutcome TryGetHint(Board position, out BoardMove move)
    {
        move = default;
        var distance = DistanceOf(position);
        if (distance < 0) return HintOutcome.NoSolution;
        if (distance == 0) return HintOutcome.Solved;
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        var n = position.GetMoves(moves, after);
        for (var i = 0; i < n; i++)
        {
            if (DistanceOf(after[i]) != distance - 1) continue;
            move = moves[i];
            return HintOutcome.Move;
        }
        throw new InvalidOperationException($"The table holds {position} at distance {distance} but none of its moves leads closer; the table is damaged.");
    }

    /// <summary>A shortest solution from the start, the hints followed one after the other; null when there is none.</summary>
    public BoardMove[]? ShortestSolution()
    {
        var length = StartDistance;
        if (length < 0) return null;
        var path = new BoardMove[length];
        var position = Start;
        for (var step = 0; step < length; step++)
        {
            TryGetHint(position, out path[step]);
            position.TrySlide(path[step].X, path[step].Y, path[step].Direction, out position);
        }
        return path;
    }

    // Breadth-first backwards along the recorded moves, starting from every solved position at distance 0.
    private static ushort[]? Distances(PositionSet positions, MoveList moves, Func<bool>? cancelled)
    {
        var count = positions.Count;
        var pool = ArrayPool<int>.Shared;
        var firstPredecessor = pool.Rent(count + 1);
        var predecessors = pool.Rent(Math.Max(1, moves.Count));
        var solved = pool.Rent(count);
        var found = pool.Rent(count);
        var queue = pool.Rent(count);
        try
        {
            DistanceSearch.Reverse(moves.From.AsSpan(0, moves.Count), moves.To.AsSpan(0, moves.Count), firstPredecessor.AsSpan(0, count + 1), predecessors);
            var sources = 0;
            for (var i = 0; i < count; i++)
                if (Board.FromKey(positions.KeyAt(i)).IsSolved) solved[sources++] = i;
            if (!DistanceSearch.Run(firstPredecessor.AsSpan(0, count + 1), predecessors, solved.AsSpan(0, sources), found, queue, cancelled)) return null;

            var distances = new ushort[count];
            for (var i = 0; i < count; i++) distances[i] = found[i] == DistanceSearch.Unreached ? NoWay : (ushort)found[i];
            return distances;
        }
        finally
        {
            pool.Return(firstPredecessor);
            pool.Return(predecessors);
            pool.Return(solved);
            pool.Return(found);
            pool.Return(queue);
        }
    }

    /// <summary>
    /// Every move of the walk as two parallel arrays of position indices, rented from the shared pool; a move that
    /// leads to the position itself (to its mirror image) is left out.
    /// </summary>
    private struct MoveList() : PositionWalk.IVisitor
    {
        public int[] From = ArrayPool<int>.Shared.Rent(1 << 16);
        public int[] To = ArrayPool<int>.Shared.Rent(1 << 16);
        public int Count;

        public void Add(int from, int to)
        {
            if (Count == From.Length)
            {
                From = Grown(From, Count);
                To = Grown(To, Count);
            }
            From[Count] = from;
            To[Count] = to;
            Count++;
        }

        public bool Reached(int from, int to, bool added, ulong key)
        {
            if (to != from) Add(from, to);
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
