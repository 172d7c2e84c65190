namespace GamePlay.Puzzle;

/// <summary>
/// The block shapes by `type` and the cells they leave their anchor: 0 is 1 × 1, 1 is 1 wide and 2 tall, 2 is 2 wide
/// and 1 tall, 3 the 2 × 2 main block. The board, the blocks' slides, the solver and the scenes' pictures all read
/// them here.
/// </summary>
public static class BlockShape
{
    public const int Count = 4;

    /// <summary>Width in cells by type.</summary>
    public static ReadOnlySpan<int> Widths => [1, 1, 2, 2];

    /// <summary>Height in cells by type.</summary>
    public static ReadOnlySpan<int> Heights => [1, 2, 1, 2];

    /// <summary>Exclusive upper bound of the anchor's column by type: [4, 4, 3, 3] on the 4-column board.</summary>
    public static ReadOnlySpan<int> AnchorColumns => [Board.Columns, Board.Columns, Board.Columns - 1, Board.Columns - 1];

    /// <summary>Exclusive upper bound of the anchor's row by type: [5, 4, 5, 4] on the 5-row board.</summary>
    public static ReadOnlySpan<int> AnchorRows => [Board.Rows, Board.Rows - 1, Board.Rows, Board.Rows - 1];
}
