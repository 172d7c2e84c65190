using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.Intrinsics.X86;
using System.Text;

namespace GamePlay.Puzzle;

/// <summary>
/// A position of the 4 × 5 board under the game's move rule: a move slides one block in one direction to the last
/// free anchor before the first blocked cell, never partway. Each cell records the shape covering it and which part
/// of the shape it is, so positions that differ only by swapping same-shaped blocks are one and the same value: the
/// canonical form the solver searches over (it also lets a position and its mirror image stand for each other).
/// </summary>
public readonly struct Board : IEquatable<Board>
{
    public const int Columns = 4;
    public const int Rows = 5;

    /// <summary>The block type of the 2 × 2 main block.</summary>
    public const int MainType = 3;

    /// <summary>The main block's anchor cell when the stage is solved.</summary>
    public const int GoalX = 1;
    public const int GoalY = 0;

    /// <summary>Room for every move of any position: the main block and at most sixteen 1 × 1 blocks, four directions each.</summary>
    public const int MaxMoves = 68;

    private const int CellBits = 3;
    private const int RowBits = Columns * CellBits;
    private const int RowMask = (1 << RowBits) - 1;
    private const int Empty = 0;
    private const int MainAnchor = 6;

    // The lowest bit of each of the 20 cells.
    private const ulong CellLowBits = 0x0249_2492_4924_9249UL & ((1UL << Columns * Rows * CellBits) - 1);

    // Per type: the cells covered, as bits of the cell index y * 4 + x relative to the anchor.
    private static ReadOnlySpan<int> ShapeCells => [0b1, 0b1_0001, 0b11, 0b11_0011];

    // Per type: the codes of its cells (anchor code first) and the 3-bit masks that clear them, relative to the anchor.
    private static ReadOnlySpan<ulong> ShapeCodes => [1UL, 2UL | 3UL << 12, 4UL | 5UL << 3, 6UL | 7UL << 3 | 7UL << 12 | 7UL << 15];
    private static ReadOnlySpan<ulong> ShapeClear => [7UL, 7UL | 7UL << 12, 7UL | 7UL << 3, 7UL | 7UL << 3 | 7UL << 12 | 7UL << 15];

    // The type of the block whose anchor cell holds the code, -1 for codes that are no anchor.
    private static ReadOnlySpan<sbyte> AnchorType => [-1, 0, 1, -1, 2, -1, 3, -1];

    // Per row of 12 bits, the row mirrored left to right, with the two halves of wide and main blocks swapped back
    // so the anchor code stays on the left.
    private static readonly ushort[] MirroredRows = BuildMirroredRows();

    private static ReadOnlySpan<int> XBound => BlockShape.AnchorColumns;
    private static ReadOnlySpan<int> YBound => BlockShape.AnchorRows;

    // The scan of every slide, worked out once: for type t, anchor cell a and direction d, the candidates are
    // Scan[ScanStart[k] .. ScanStart[k + 1]) with k = (t * 20 + a) * 4 + d, in scan order.
    private static readonly int[] ScanStart;
    private static readonly Candidate[] Scan;

    private readonly ulong _cells;

    static Board() => (ScanStart, Scan) = BuildScans();

    private Board(ulong cells) => _cells = cells;

    internal static Board FromKey(ulong key) => new(key);

    /// <summary>
    /// The smaller key of the position and its left-to-right mirror image. The exit spans the middle two columns and
    /// the move rule is the same in both directions, so mirror images need equally many moves.
    /// </summary>
    internal ulong SymmetricKey
    {
        get
        {
            ulong mirrored = 0;
            for (var y = 0; y < Rows; y++)
                mirrored |= (ulong)MirroredRows[(int)(_cells >> y * RowBits) & RowMask] << y * RowBits;
            return Math.Min(_cells, mirrored);
        }
    }

    /// <summary>A 60-bit value that identifies the position; equal for positions equal up to same-shaped blocks.</summary>
    public ulong Key => _cells;

    /// <summary>True when the main block is anchored at the goal cell (1, 0).</summary>
    public bool IsSolved => Code(GoalX, GoalY) == MainAnchor;

    /// <summary>The number of 2 × 2 main blocks on the board.</summary>
    public int MainBlockCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Columns * Rows; i++)
                if (CodeAt(i) == MainAnchor) n++;
            return n;
        }
    }

    /// <summary>Builds the position of a list of blocks; throws when a block has no shape, leaves its range or overlaps another.</summary>
    public static Board FromBlocks(IReadOnlyList<StageConfig.BlockConfig> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        return TryFromBlocks(blocks, out var board, out var error) ? board : throw new ArgumentException(error, nameof(blocks));
    }

    /// <summary>Builds the position of a list of blocks, or tells which block breaks the board's rules.</summary>
    public static bool TryFromBlocks(IReadOnlyList<StageConfig.BlockConfig> blocks, out Board board, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        board = default;
        Span<int> owner = stackalloc int[Columns * Rows];
        owner.Fill(-1);
        ulong cells = 0;
        for (var b = 0; b < blocks.Count; b++)
        {
            var (t, x, y) = (blocks[b].type, blocks[b].x, blocks[b].y);
            if (t is < 0 or > MainType)
            {
                error = $"blocks[{b}] has type {t}, which is no block shape (types are 0 to 3)";
                return false;
            }
            if (x < 0 || x >= XBound[t] || y < 0 || y >= YBound[t])
            {
                error = $"blocks[{b}] (type {t}) is anchored at ({x}, {y}); type {t} anchors lie in columns 0..{XBound[t] - 1} and rows 0..{YBound[t] - 1}";
                return false;
            }
            var anchor = Index(x, y);
            var covered = ShapeCells[t] << anchor;
            for (var i = 0; i < Columns * Rows; i++)
            {
                if ((covered & 1 << i) == 0) continue;
                if (owner[i] >= 0)
                {
                    error = $"blocks[{owner[i]}] and blocks[{b}] both cover cell ({i % Columns}, {i / Columns})";
                    return false;
                }
                owner[i] = b;
            }
            cells |= ShapeCodes[t] << anchor * CellBits;
        }
        board = new Board(cells);
        error = null;
        return true;
    }

    /// <summary>The type of the block anchored at the cell, or -1 when no block has its anchor there.</summary>
    public int GetBlockType(int x, int y) => InRange(x, y) ? AnchorType[Code(x, y)] : -1;

    /// <summary>True when no block covers the cell.</summary>
    public bool IsEmpty(int x, int y) => InRange(x, y) && Code(x, y) == Empty;

    /// <summary>
    /// Where the block anchored at (x, y) ends when it slides in the direction: the last free candidate of the scan
    /// that starts next to the block and stops at the first candidate whose leading edge is blocked. False when no
    /// block is anchored there or its first candidate is blocked or off the board.
    /// </summary>
    public bool TryGetSlideTarget(int x, int y, BoardDirection direction, out int toX, out int toY)
    {
        toX = x;
        toY = y;
        var t = GetBlockType(x, y);
        if (t < 0 || direction is < BoardDirection.Up or > BoardDirection.Right) return false;
        var target = SlideTarget(t, Index(x, y), direction, Occupied());
        if (target < 0) return false;
        toX = target % Columns;
        toY = target / Columns;
        return true;
    }

    /// <summary>Slides the block anchored at (x, y) in the direction; false, with this position unchanged, when it cannot move.</summary>
    public bool TrySlide(int x, int y, BoardDirection direction, out Board after)
    {
        if (!TryGetSlideTarget(x, y, direction, out var toX, out var toY))
        {
            after = this;
            return false;
        }
        after = Moved(GetBlockType(x, y), Index(x, y), Index(toX, toY));
        return true;
    }

    /// <summary>Writes every move of the position and the position after it; returns how many there are.</summary>
    public int GetMoves(Span<BoardMove> moves, Span<Board> after)
    {
        if (moves.Length < MaxMoves || after.Length < MaxMoves)
            throw new ArgumentException($"Both spans need room for {nameof(MaxMoves)} ({MaxMoves}) entries.");
        return Expand(moves, after);
    }

    /// <summary>The positions after every move, without the moves: the solver's inner loop.</summary>
    internal int GetPositionsAfterMoves(Span<Board> after) => Expand([], after);

    // Only a block next to a free cell can move, and only towards it, so the search starts from the free cells (two
    // on most stages) instead of trying every block in every direction. A block that two free cells point at in the
    // same direction is tried once.
    private int Expand(Span<BoardMove> moves, Span<Board> after)
    {
        var occupied = Occupied();
        var free = ~occupied & (1 << Columns * Rows) - 1;
        Span<int> tried = stackalloc int[4];
        var n = 0;
        while (free != 0)
        {
            var cell = BitOperations.TrailingZeroCount(free);
            free &= free - 1;
            int x = cell % Columns, y = cell / Columns;
            for (var d = BoardDirection.Up; d <= BoardDirection.Right; d++)
            {
                var from = d switch
                {
                    BoardDirection.Up => y > 0 ? cell - Columns : -1,
                    BoardDirection.Down => y < Rows - 1 ? cell + Columns : -1,
                    BoardDirection.Left => x < Columns - 1 ? cell + 1 : -1,
                    _ => x > 0 ? cell - 1 : -1,
                };
                if (from < 0 || CodeAt(from) == Empty) continue;
                var anchor = AnchorOf(from);
                if ((tried[(int)d] & 1 << anchor) != 0) continue;
                tried[(int)d] |= 1 << anchor;
                var t = AnchorType[CodeAt(anchor)];
                var target = SlideTarget(t, anchor, d, occupied);
                if (target < 0) continue;
                if (!moves.IsEmpty) moves[n] = new BoardMove(anchor % Columns, anchor / Columns, d, target % Columns, target / Columns);
                after[n] = Moved(t, anchor, target);
                n++;
            }
        }
        return n;
    }

    // The anchor of the block covering an occupied cell: the upper half of a tall block and the right half of a wide
    // one point one cell back; a main block's other three cells find the one anchor code among their neighbours.
    private int AnchorOf(int cell)
    {
        switch (CodeAt(cell))
        {
            case 3: return cell - Columns;
            case 5: return cell - 1;
            case 7:
                var left = cell % Columns > 0;
                if (left && CodeAt(cell - 1) == MainAnchor) return cell - 1;
                if (cell >= Columns && CodeAt(cell - Columns) == MainAnchor) return cell - Columns;
                return cell - Columns - 1;
            default: return cell;
        }
    }

    /// <summary>The blocks of the position, in cell order from the lower left, as stage entries.</summary>
    public StageConfig.BlockConfig[] ToBlocks()
    {
        var list = new List<StageConfig.BlockConfig>();
        for (var i = 0; i < Columns * Rows; i++)
        {
            var t = AnchorType[CodeAt(i)];
            if (t >= 0) list.Add(new StageConfig.BlockConfig(t, i % Columns, i / Columns));
        }
        return list.ToArray();
    }

    public bool Equals(Board other) => _cells == other._cells;

    public override bool Equals(object? obj) => obj is Board other && Equals(other);

    public override int GetHashCode() => _cells.GetHashCode();

    public static bool operator ==(Board a, Board b) => a._cells == b._cells;

    public static bool operator !=(Board a, Board b) => a._cells != b._cells;

    /// <summary>The board drawn row 4 first, as the player sees it: '.' empty, 'o' 1 × 1, '|' 1 × 2, '-' 2 × 1, 'M' main block.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(Rows * (Columns + 1));
        for (var y = Rows - 1; y >= 0; y--)
        {
            for (var x = 0; x < Columns; x++) sb.Append(".o||--MM"[Code(x, y)]);
            if (y > 0) sb.Append('/');
        }
        return sb.ToString();
    }

    private static int Index(int x, int y) => y * Columns + x;

    private static bool InRange(int x, int y) => x is >= 0 and < Columns && y is >= 0 and < Rows;

    private int Code(int x, int y) => CodeAt(Index(x, y));

    private int CodeAt(int index) => (int)(_cells >> index * CellBits) & 7;

    // One bit per cell that holds any code, gathered from the lowest bit of each cell.
    private int Occupied()
    {
        var any = (_cells | _cells >> 1 | _cells >> 2) & CellLowBits;
        if (Bmi2.X64.IsSupported) return (int)Bmi2.X64.ParallelBitExtract(any, CellLowBits);
        var occupied = 0;
        for (var i = 0; i < Columns * Rows; i++)
            if ((any >> i * CellBits & 1) != 0) occupied |= 1 << i;
        return occupied;
    }

    // The scan stops at the first candidate whose leading edge meets an occupied cell; the target is the last
    // candidate before it. Returns the target's cell index, or -1 when the first candidate is already blocked.
    private static int SlideTarget(int t, int anchor, BoardDirection direction, int occupied)
    {
        var k = (t * Columns * Rows + anchor) * 4 + (int)direction;
        var target = -1;
        for (int c = ScanStart[k], end = ScanStart[k + 1]; c < end; c++)
        {
            if ((Scan[c].Edge & occupied) != 0) break;
            target = Scan[c].Anchor;
        }
        return target;
    }

    // Candidates run one cell apart from next to the block while the anchor stays in its range; a candidate's
    // leading edge is the cells it covers that the block did not cover one step back.
    private static (int[] Start, Candidate[] Scan) BuildScans()
    {
        var start = new int[4 * Columns * Rows * 4 + 1];
        var scan = new List<Candidate>();
        for (var t = 0; t <= MainType; t++)
            for (var a = 0; a < Columns * Rows; a++)
                for (var d = 0; d < 4; d++)
                {
                    start[(t * Columns * Rows + a) * 4 + d] = scan.Count;
                    int x = a % Columns, y = a / Columns;
                    if (x >= XBound[t] || y >= YBound[t]) continue;
                    var (dx, dy) = (BoardDirection)d switch
                    {
                        BoardDirection.Up => (0, 1),
                        BoardDirection.Down => (0, -1),
                        BoardDirection.Left => (-1, 0),
                        _ => (1, 0),
                    };
                    var previous = ShapeCells[t] << a;
                    for (int cx = x + dx, cy = y + dy; cx >= 0 && cx < XBound[t] && cy >= 0 && cy < YBound[t]; cx += dx, cy += dy)
                    {
                        var at = ShapeCells[t] << Index(cx, cy);
                        scan.Add(new Candidate(at & ~previous, Index(cx, cy)));
                        previous = at;
                    }
                }
        start[^1] = scan.Count;
        return (start, scan.ToArray());
    }

    private static ushort[] BuildMirroredRows()
    {
        var rows = new ushort[1 << RowBits];
        Span<int> cell = stackalloc int[Columns];
        for (var row = 0; row < rows.Length; row++)
        {
            for (var x = 0; x < Columns; x++) cell[Columns - 1 - x] = row >> x * CellBits & 7;
            for (var x = 0; x + 1 < Columns; x++)
            {
                // A wide block reads right half first once mirrored, and so does the main block's lower row.
                if ((cell[x], cell[x + 1]) is (5, 4) or (7, 6))
                {
                    (cell[x], cell[x + 1]) = (cell[x + 1], cell[x]);
                    x++;
                }
            }
            var mirrored = 0;
            for (var x = 0; x < Columns; x++) mirrored |= cell[x] << x * CellBits;
            rows[row] = (ushort)mirrored;
        }
        return rows;
    }

    private Board Moved(int t, int from, int to)
        => new((_cells & ~(ShapeClear[t] << from * CellBits)) | ShapeCodes[t] << to * CellBits);

    private readonly record struct Candidate(int Edge, int Anchor);
}
