using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// The named layouts that players of this puzzle know and look for, each drawn as the board's text form shows a
/// position: the top row first, the exit below the last row; '|' a 1 × 2 block, '-' a 2 × 1 block, 'o' a 1 × 1 block,
/// 'M' the main block, '.' an empty cell. Only layouts whose traditional form is certain are listed: each one's
/// fewest moves under the tradition's own count (a block moved any distance along free cells is one move) must equal
/// the figure the tradition gives it, which the stage check proves.
/// </summary>
internal static class TraditionalLayouts
{
    public static readonly (string Name, string Drawing, int TraditionalMoves)[] All =
    [
        ("横刀立马", "|MM|/|MM|/|--|/|oo|/o..o", 81),
        ("指挥若定", "|MM|/|MM|/o--o/|oo|/|..|", 70),
        ("兵分三路", "oMMo/|MM|/|--|/|oo|/|..|", 72),
        ("齐头并进", "|MM|/|MM|/oooo/|--|/|..|", 60),
        ("左右布兵", "oMMo/oMMo/||||/||||/.--.", 54),
    ];

    /// <summary>The position of a drawing; a run of equal marks is split into blocks from the lower left.</summary>
    public static Board Parse(string drawing)
    {
        var rows = drawing.Split('/');
        if (rows.Length != Board.Rows || rows.Any(r => r.Length != Board.Columns))
            throw new FormatException($"\"{drawing}\" is not {Board.Rows} rows of {Board.Columns} cells");
        char Mark(int x, int y) => rows[Board.Rows - 1 - y][x];
        var covered = new bool[Board.Columns, Board.Rows];
        var blocks = new List<StageConfig.BlockConfig>();
        for (var y = 0; y < Board.Rows; y++)
            for (var x = 0; x < Board.Columns; x++)
            {
                if (covered[x, y] || Mark(x, y) == '.') continue;
                var (type, width, height) = Mark(x, y) switch
                {
                    'o' => (0, 1, 1),
                    '|' => (1, 1, 2),
                    '-' => (2, 2, 1),
                    'M' => (Board.MainType, 2, 2),
                    var other => throw new FormatException($"\"{drawing}\" has the unknown mark '{other}'"),
                };
                for (var dx = 0; dx < width; dx++)
                    for (var dy = 0; dy < height; dy++)
                    {
                        if (x + dx >= Board.Columns || y + dy >= Board.Rows || covered[x + dx, y + dy] || Mark(x + dx, y + dy) != Mark(x, y))
                            throw new FormatException($"\"{drawing}\": the block at ({x}, {y}) is cut short");
                        covered[x + dx, y + dy] = true;
                    }
                blocks.Add(new StageConfig.BlockConfig(type, x, y));
            }
        return Board.FromBlocks(blocks);
    }

    /// <summary>
    /// The fewest moves to the goal under the tradition's count, where one move takes one block any distance along
    /// free cells, turns included; null when the goal cannot be reached.
    /// </summary>
    public static int? TraditionalMinimum(Board start)
    {
        var distance = new Dictionary<ulong, int> { [start.Key] = 0 };
        var queue = new Queue<Board>([start]);
        while (queue.TryDequeue(out var position))
        {
            if (position.IsSolved) return distance[position.Key];
            foreach (var next in OneBlockMoves(position))
            {
                if (distance.ContainsKey(next.Key)) continue;
                distance[next.Key] = distance[position.Key] + 1;
                queue.Enqueue(next);
            }
        }
        return null;
    }

    // Every position one block reaches by steps of one cell, each step onto free cells.
    private static IEnumerable<Board> OneBlockMoves(Board position)
    {
        var blocks = position.ToBlocks();
        for (var i = 0; i < blocks.Length; i++)
        {
            var seen = new HashSet<(int, int)> { (blocks[i].x, blocks[i].y) };
            var frontier = new Queue<(int X, int Y)>([(blocks[i].x, blocks[i].y)]);
            while (frontier.TryDequeue(out var at))
            {
                foreach (var (dx, dy) in ((int, int)[])[(1, 0), (-1, 0), (0, 1), (0, -1)])
                {
                    var to = (X: at.X + dx, Y: at.Y + dy);
                    if (!seen.Add(to)) continue;
                    var moved = (StageConfig.BlockConfig[])blocks.Clone();
                    moved[i] = blocks[i] with { x = to.X, y = to.Y };
                    if (!Board.TryFromBlocks(moved, out var after, out _)) continue;
                    frontier.Enqueue(to);
                    yield return after;
                }
            }
        }
    }
}
