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

    private static Workspace? s_spare;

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
        // One spare set of work buffers serves build after build; a build that finds it taken by another thread makes
        // its own, which becomes the spare when it is done. The table keeps a copy of the positions just its size.
        var work = Interlocked.Exchange(ref s_spare, null) ?? new Workspace();
        try
        {
            work.Positions.Clear();
            var moves = new MoveList(work);
            if (!PositionWalk.Run(start, work.Positions, ref moves, cancelled)) return null;
            var distances = Distances(work, moves.Count, cancelled);
            return distances == null ? null : new DistanceTable(start, work.Positions.Compacted(), distances);
        }
        finally
        {
            s_spare = work;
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
    private static ushort[]? Distances(Workspace work, int moveCount, Func<bool>? cancelled)
    {
        var positions = work.Positions;
        var count = positions.Count;
        var firstPredecessor = Workspace.Room(ref work.FirstPredecessor, count + 1);
        var predecessors = Workspace.Room(ref work.Predecessors, Math.Max(1, moveCount));
        var solved = Workspace.Room(ref work.Solved, count);
        var queue = Workspace.Room(ref work.Queue, count);
        DistanceSearch.Reverse(work.From.AsSpan(0, moveCount), work.To.AsSpan(0, moveCount), firstPredecessor.AsSpan(0, count + 1), predecessors);
        var sources = 0;
        for (var i = 0; i < count; i++)
            if (Board.FromKey(positions.KeyAt(i)).IsSolved) solved[sources++] = i;
        // Shortest ways on this board are some hundreds of moves long, far from NoWay (all bits set), which marks a
        // position without one.
        var distances = new ushort[count];
        return DistanceSearch.Run<ushort>(firstPredecessor.AsSpan(0, count + 1), predecessors, solved.AsSpan(0, sources), distances, queue, cancelled) ? distances : null;
    }

    /// <summary>The buffers of one build: the walk's positions and moves and the backward search's arrays, grown as needed and kept.</summary>
    private sealed class Workspace
    {
        public readonly PositionSet Positions = new();
        public int[] From = new int[1 << 16];
        public int[] To = new int[1 << 16];
        public int[] FirstPredecessor = [];
        public int[] Predecessors = [];
        public int[] Solved = [];
        public int[] Queue = [];

        /// <summary>The array with room for at least <paramref name="length"/> entries, replaced by a larger one when it has less.</summary>
        public static int[] Room(ref int[] array, int length)
        {
            if (array.Length < length) array = new int[Math.Max(length, array.Length * 2)];
            return array;
        }
    }

    /// <summary>Every move of the walk as two parallel arrays of position indices; a move that leads to the position itself (to its mirror image) is left out.</summary>
    private struct MoveList(Workspace work) : PositionWalk.IVisitor
    {
        public int Count;

        public bool Reached(int from, int to, bool added, ulong key)
        {
            if (to == from) return false;
            if (Count == work.From.Length)
            {
                Array.Resize(ref work.From, Count * 2);
                Array.Resize(ref work.To, Count * 2);
            }
            work.From[Count] = from;
            work.To[Count] = to;
            Count++;
            return false;
        }
    }
}
