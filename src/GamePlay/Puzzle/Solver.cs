namespace GamePlay.Puzzle;

/// <summary>
/// Finds the fewest moves that bring the main block to its goal anchor (1, 0) by breadth-first search over
/// canonical positions: same-shaped blocks count as interchangeable, and a position and its mirror image count
/// once, since both need equally many moves. Each canonical position is expanded once.
/// </summary>
public static class Solver
{
    /// <summary>A shortest solution of the stage's start position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(StageConfig stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return Solve(stage.blocks);
    }

    /// <summary>A shortest solution of the blocks' position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(IReadOnlyList<StageConfig.BlockConfig> blocks) => Solve(Board.FromBlocks(blocks));

    /// <summary>A shortest solution from the position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(Board start)
    {
        if (start.MainBlockCount != 1)
            throw new ArgumentException($"The position has {start.MainBlockCount} main blocks; the solver needs exactly one.", nameof(start));
        if (start.IsSolved) return new SolverResult(0, []);

        var reached = new Positions();
        reached.TryAdd(start.SymmetricKey, -1);
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        // The positions in the order they were reached are the search's queue; whichever of a position and its
        // mirror image is stored stands for both.
        for (var head = 0; head < reached.Count; head++)
        {
            var n = Board.FromKey(reached.KeyAt(head)).GetPositionsAfterMoves(after);
            for (var i = 0; i < n; i++)
            {
                if (!reached.TryAdd(after[i].SymmetricKey, head)) continue;
                if (after[i].IsSolved) return Trace(reached, start, reached.Count - 1);
            }
        }
        return null;
    }

    // The stored chain may switch between a position and its mirror image; replaying it from the real start picks,
    // at each step, the move whose result stands for the next link.
    private static SolverResult Trace(Positions reached, Board start, int goal)
    {
        var chain = new List<ulong>();
        for (var i = goal; i >= 0; i = reached.ParentAt(i)) chain.Add(reached.KeyAt(i));
        chain.Reverse();

        var path = new BoardMove[chain.Count - 1];
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        var position = start;
        for (var step = 0; step < path.Length; step++)
        {
            position.GetMoves(moves, after);
            var i = 0;
            while (after[i].SymmetricKey != chain[step + 1]) i++;
            path[step] = moves[i];
            position = after[i];
        }
        return new SolverResult(path.Length, path);
    }

    /// <summary>
    /// The positions reached, in order, each with the index of the one it was first reached from, and an
    /// open-addressing set of their keys (no key is 0: every position holds the main block).
    /// </summary>
    private sealed class Positions
    {
        private ulong[] _slots = new ulong[1 << 15];
        private ulong[] _keys = new ulong[1 << 13];
        private int[] _parents = new int[1 << 13];

        public int Count { get; private set; }

        public ulong KeyAt(int index) => _keys[index];

        public int ParentAt(int index) => _parents[index];

        public bool TryAdd(ulong key, int parent)
        {
            var mask = _slots.Length - 1;
            var slot = Hash(key) & mask;
            while (_slots[slot] != 0)
            {
                if (_slots[slot] == key) return false;
                slot = (slot + 1) & mask;
            }
            _slots[slot] = key;
            if (Count == _keys.Length)
            {
                Array.Resize(ref _keys, Count * 2);
                Array.Resize(ref _parents, Count * 2);
            }
            _keys[Count] = key;
            _parents[Count] = parent;
            Count++;
            if (Count * 2 > _slots.Length) Grow();
            return true;
        }

        private static int Hash(ulong key) => (int)((key * 0x9E37_79B9_7F4A_7C15UL) >> 33);

        private void Grow()
        {
            _slots = new ulong[_slots.Length * 2];
            var mask = _slots.Length - 1;
            for (var i = 0; i < Count; i++)
            {
                var slot = Hash(_keys[i]) & mask;
                while (_slots[slot] != 0) slot = (slot + 1) & mask;
                _slots[slot] = _keys[i];
            }
        }
    }
}
