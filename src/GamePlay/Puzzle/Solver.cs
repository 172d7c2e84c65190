namespace GamePlay.Puzzle;

/// <summary>
/// Finds the fewest moves that bring the main block to its goal anchor (1, 0) by breadth-first search over
/// canonical positions, so same-shaped blocks count as interchangeable and each position is expanded once.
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

        var reached = new Dictionary<ulong, Step> { [start.Key] = default };
        var queue = new Queue<Board>();
        queue.Enqueue(start);
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        while (queue.TryDequeue(out var position))
        {
            var n = position.GetMoves(moves, after);
            for (var i = 0; i < n; i++)
            {
                var next = after[i];
                if (!reached.TryAdd(next.Key, new Step(position.Key, moves[i]))) continue;
                if (next.IsSolved) return Trace(reached, start.Key, next.Key);
                queue.Enqueue(next);
            }
        }
        return null;
    }

    private static SolverResult Trace(Dictionary<ulong, Step> reached, ulong start, ulong goal)
    {
        var path = new List<BoardMove>();
        for (var key = goal; key != start;)
        {
            var step = reached[key];
            path.Add(step.Move);
            key = step.From;
        }
        path.Reverse();
        return new SolverResult(path.Count, path);
    }

    private readonly record struct Step(ulong From, BoardMove Move);
}
