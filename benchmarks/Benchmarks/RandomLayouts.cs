using GamePlay.Puzzle;

namespace Benchmarks;

/// <summary>
/// Legal layouts drawn from a seeded generator: one main block anchored anywhere but the goal, then blocks of the
/// other three shapes dropped at random free places until two to four cells are left empty (or nothing more fits,
/// which leaves more empty).
/// </summary>
internal static class RandomLayouts
{
    public static Board[] Draw(int count, int seed)
    {
        var rng = new Random(seed);
        var layouts = new Board[count];
        for (var i = 0; i < count; i++) layouts[i] = Draw(rng);
        return layouts;
    }

    private static Board Draw(Random rng)
    {
        var taken = new bool[Board.Columns, Board.Rows];
        var blocks = new List<StageConfig.BlockConfig>();
        int x, y;
        do (x, y) = (rng.Next(BlockShape.AnchorColumns[Board.MainType]), rng.Next(BlockShape.AnchorRows[Board.MainType]));
        while ((x, y) == (Board.GoalX, Board.GoalY));
        Place(taken, blocks, Board.MainType, x, y);
        var empty = Board.Columns * Board.Rows - 4;
        var leave = rng.Next(2, 5);
        for (var attempt = 0; attempt < 200 && empty > leave; attempt++)
        {
            var t = rng.Next(Board.MainType);
            var size = BlockShape.Widths[t] * BlockShape.Heights[t];
            (x, y) = (rng.Next(BlockShape.AnchorColumns[t]), rng.Next(BlockShape.AnchorRows[t]));
            if (empty - size < leave || !Fits(taken, t, x, y)) continue;
            Place(taken, blocks, t, x, y);
            empty -= size;
        }
        return Board.FromBlocks(blocks);
    }

    private static bool Fits(bool[,] taken, int t, int x, int y)
    {
        for (var dx = 0; dx < BlockShape.Widths[t]; dx++)
            for (var dy = 0; dy < BlockShape.Heights[t]; dy++)
                if (taken[x + dx, y + dy]) return false;
        return true;
    }

    private static void Place(bool[,] taken, List<StageConfig.BlockConfig> blocks, int t, int x, int y)
    {
        for (var dx = 0; dx < BlockShape.Widths[t]; dx++)
            for (var dy = 0; dy < BlockShape.Heights[t]; dy++)
                taken[x + dx, y + dy] = true;
        blocks.Add(new StageConfig.BlockConfig(t, x, y));
    }
}
