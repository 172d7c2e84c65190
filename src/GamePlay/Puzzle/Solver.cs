namespace GamePlay.Puzzle;

/// <summary>
/// Finds the fewest moves that bring the main block to its goal anchor (1, 0) by breadth-first search over
/// canonical positions: same-shaped blocks count as interchangeable, and a position and its mirror image count
/// once, since both need equally many moves. Each canonical position is expanded once. The set of reached
/// positions is kept between solves, so solving stage after stage does not allocate it again.
/// </summary>
public static class Solver
{
    private static PositionSet? s_spare;

    /// <summary>A shortest solution of the stage's start position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(StageConfig stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return Solve(stage.blocks);
    }

    /// <summary>A shortest solution of the blocks' position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(IReadOnlyList<StageConfig.BlockConfig> blocks) => Solve(Board.FromBlocks(blocks));

    /// <summary>A shortest solution from the position, or null when the goal cannot be reached.</summary>
    public static SolverResult? Solve(Board start) => Solve(start, out _);

    /// <summary>A shortest solution from the position, or null; <paramref name="searched"/> is the number of canonical positions the search reached.</summary>
    internal static SolverResult? Solve(Board start, out int searched)
    {
        searched = 1;
        if (start.MainBlockCount != 1)
            throw new ArgumentException($"The position has {start.MainBlockCount} main blocks; the solver needs exactly one.", nameof(start));
        if (start.IsSolved) return new SolverResult(0, []);

        // One spare set serves solve after solve; a solve that finds it taken by another thread makes its own,
        // which becomes the spare when it is done.
        var reached = Interlocked.Exchange(ref s_spare, null) ?? new PositionSet();
        try
        {
            reached.Clear();
            var result = Search(reached, start);
            searched = reached.Count;
            return result;
        }
        finally
        {
            s_spare = reached;
        }
    }

    private static SolverResult? Search(PositionSet reached, Board start)
    {
        var goal = new FirstGoal();
        PositionWalk.Run(start, reached, ref goal);
        return goal.Index < 0 ? null : Trace(reached, start, goal.Index);
    }

    // The stored chain may switch between a position and its mirror image; replaying it from the real start picks,
    // at each step, the move whose result stands for the next link.
    private static SolverResult Trace(PositionSet reached, Board start, int goal)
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

    /// <summary>Ends the walk at the first solved position it reaches, which no shorter way reaches.</summary>
    private struct FirstGoal() : PositionWalk.IVisitor
    {
        public int Index = -1;

        public bool Reached(int from, int to, bool added, ulong key)
        {
            if (!added || !Board.FromKey(key).IsSolved) return false;
            Index = to;
            return true;
        }
    }
}
