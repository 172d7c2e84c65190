using GamePlay.Puzzle;

namespace StageTool;

/// <summary>Random start positions and the symmetry the goal keeps.</summary>
internal static class Layout
{
    /// <summary>
    /// A random position of the main block and the given numbers of 1 × 2, 2 × 1 and 1 × 1 blocks around the fixed
    /// blocks (the main block among them or placed first), the main block not at its goal; null when they did not fit.
    /// </summary>
    public static Board? Random(Random rng, int verticals, int horizontals, int singles, params StageConfig.BlockConfig[] fixedBlocks)
    {
        var types = new List<int>();
        types.AddRange(Enumerable.Repeat(1, verticals));
        types.AddRange(Enumerable.Repeat(2, horizontals));
        types.AddRange(Enumerable.Repeat(0, singles));
        for (var attempt = 0; attempt < 200; attempt++)
        {
            var order = types.OrderBy(_ => rng.Next()).ToList();
            if (!fixedBlocks.Any(b => b.type == Board.MainType)) order.Insert(0, Board.MainType);
            var blocks = new List<StageConfig.BlockConfig>(fixedBlocks);
            foreach (var t in order)
            {
                var options = new List<StageConfig.BlockConfig>();
                for (var y = 0; y < Board.Rows; y++)
                    for (var x = 0; x < Board.Columns; x++)
                    {
                        var candidate = new StageConfig.BlockConfig(t, x, y);
                        if (Board.TryFromBlocks([.. blocks, candidate], out var b, out _) && !(t == Board.MainType && b.IsSolved))
                            options.Add(candidate);
                    }
                if (options.Count == 0) break;
                blocks.Add(options[rng.Next(options.Count)]);
            }
            if (blocks.Count == fixedBlocks.Length + order.Count) return Board.FromBlocks(blocks);
        }
        return null;
    }

    /// <summary>The position mirrored left to right; the goal (columns 1 and 2) maps onto itself, so the minimum is the same.</summary>
    public static Board Mirror(Board board)
        => Board.FromBlocks(board.ToBlocks().Select(b => b with { x = Board.Columns - (b.type is 2 or 3 ? 2 : 1) - b.x }).ToArray());

    /// <summary>The numbers of each shape and of empty cells, for the generator's listing.</summary>
    public static string Describe(Board board)
    {
        var blocks = board.ToBlocks();
        int Count(int t) => blocks.Count(b => b.type == t);
        var empties = Board.Columns * Board.Rows - 4 - 2 * (Count(1) + Count(2)) - Count(0);
        return $"1×2:{Count(1)} 2×1:{Count(2)} 1×1:{Count(0)} empty:{empties}";
    }
}
