namespace GamePlay.Puzzle;

/// <summary>
/// Random legal layouts: the 2 × 2 block anywhere but on the exit, the chosen number of empty cells, and the other
/// cells filled in reading order (exit at the bottom, top row first) with a block of a kind picked at random among
/// those that fit there. Layouts made to order start from these.
/// </summary>
internal static class RandomLayout
{
    private const int Cells = Board.Columns * Board.Rows;

    // The top-left cells, in reading order, of the 2 × 2 block on the board and off the exit (cell 13).
    private static ReadOnlySpan<byte> MainCells => [0, 1, 2, 4, 5, 6, 8, 9, 10, 12, 14];

    /// <summary>A layout with <paramref name="empty"/> (2 to 16) empty cells.</summary>
    public static Board Make(PuzzleRandom random, int empty)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(empty, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(empty, Cells - 4);
        var blocks = new List<StageConfig.BlockConfig>(Cells - 4);
        var main = MainCells[random.Next(MainCells.Length)];
        var taken = 1 << main | 1 << main + 1 | 1 << main + Board.Columns | 1 << main + Board.Columns + 1;
        blocks.Add(Block(Board.MainType, main));

        // The empty cells: the k-th free cell, k drawn among those still free.
        for (var e = 0; e < empty; e++)
        {
            var k = random.Next(Cells - 4 - e);
            for (var cell = 0; cell < Cells; cell++)
            {
                if ((taken & 1 << cell) != 0 || k-- != 0) continue;
                taken |= 1 << cell;
                break;
            }
        }

        Span<int> kinds = stackalloc int[3];
        for (var cell = 0; cell < Cells; cell++)
        {
            if ((taken & 1 << cell) != 0) continue;
            var n = 0;
            kinds[n++] = 0;
            if (cell % Board.Columns < Board.Columns - 1 && (taken & 1 << cell + 1) == 0) kinds[n++] = 2;
            if (cell / Board.Columns < Board.Rows - 1 && (taken & 1 << cell + Board.Columns) == 0) kinds[n++] = 1;
            var type = kinds[random.Next(n)];
            taken |= 1 << cell;
            if (type == 2) taken |= 1 << cell + 1;
            if (type == 1) taken |= 1 << cell + Board.Columns;
            blocks.Add(Block(type, cell));
        }
        return Board.FromBlocks(blocks);
    }

    /// <summary>The layout seen in a mirror: every block's column turned round.</summary>
    public static Board Mirrored(Board layout)
    {
        var blocks = layout.ToBlocks();
        for (var i = 0; i < blocks.Length; i++)
            blocks[i].x = Board.Columns - BlockShape.Widths[blocks[i].type] - blocks[i].x;
        return Board.FromBlocks(blocks);
    }

    // A block given by its upper-left cell in reading order, anchored as the board anchors it, at its lower-left.
    private static StageConfig.BlockConfig Block(int type, int cell)
        => new(type, cell % Board.Columns, Board.Rows - 1 - cell / Board.Columns - (BlockShape.Heights[type] - 1));
}
