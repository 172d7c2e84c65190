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

    // Per code: the type of the block it is part of, and how many cells back its anchor lies, by code * 4 + whether
    // the anchor code is one cell left (1) and one cell down (2): only a main block's other cells need to know.
    private static ReadOnlySpan<byte> CodeType => [0, 0, 1, 1, 2, 2, 3, 3];
    private static ReadOnlySpan<byte> AnchorOffset =>
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, Columns, Columns, Columns, Columns,
        0, 0, 0, 0, 1, 1, 1, 1, 0, 0, 0, 0, Columns + 1, 1, Columns, 1,
    ];

    // A packed move: the placements before and after (see Place) and the direction.
    private const int PlaceBits = 7;
    private const int PlaceMask = (1 << PlaceBits) - 1;

    // The type of the block whose anchor cell holds the code, -1 for codes that are no anchor.
    private static ReadOnlySpan<sbyte> AnchorType => [-1, 0, 1, -1, 2, -1, 3, -1];

    // Per row of 12 bits, the row mirrored left to right, with the two halves of wide and main blocks swapped back
    // so the anchor code stays on the left.
    private static readonly ushort[] MirroredRows = BuildMirroredRows();

    private static ReadOnlySpan<int> XBound => BlockShape.AnchorColumns;
    private static ReadOnlySpan<int> YBound => BlockShape.AnchorRows;

    // The scan of every slide, worked out once: for type t, anchor cell a and direction d, the candidates are
    // Slides[k * 4 .. k * 4 + 4) with k = (t * 20 + a) * 4 + d, in scan order. Each holds, in its low half, every
    // cell the block newly covers on its way from its anchor to the candidate and, in its high half, the candidate's
    // anchor cell; a scan with fewer candidates is filled up with ones that are never free (see Blocked).
    private static readonly ulong[] Slides = BuildSlides();

    private const int AllCells = (1 << Columns * Rows) - 1;
    private const int Column0 = 0x11111;
    private const int Column2 = Column0 << 2;
    private const int Column3 = Column0 << 3;
    private const ulong EveryFourth = 0x1111_1111_1111_1111UL;

    // A cell past the board, always counted occupied: the filler of short scans.
    private const int NoCell = Columns * Rows;
    private const int Blocked = 1 << NoCell;

    private readonly ulong _cells;

    // Per type and anchor cell (type * 20 + anchor): the block's codes in place, on the board and on its mirror image.
    private static readonly ulong[] Place = BuildPlaces(mirror: false);
    private static readonly ulong[] MirrorPlace = BuildPlaces(mirror: true);

    // Per free cell and direction (cell * 4 + direction): the cell a block must cover to move into the free cell that
    // way (NoCell at the edge of the board, where no move is ever found).
    private static readonly byte[] NextBlockCell = BuildNextBlockCells();


    private Board(ulong cells) => _cells = cells;

    internal static Board FromKey(ulong key) => new(key);

    /// <summary>
    /// The smaller key of the position and its left-to-right mirror image. The exit spans the middle two columns and
    /// the move rule is the same in both directions, so mirror images need equally many moves.
    /// </summary>
    internal ulong SymmetricKey => Math.Min(_cells, Mirrored());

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
        Span<ulong> found = stackalloc ulong[MaxMoves];
        var n = FindMoves(found);
        for (var i = 0; i < n; i++)
        {
            var (from, to) = ((int)found[i] & PlaceMask, (int)found[i] >> PlaceBits & PlaceMask);
            var (a, b) = (from % (Columns * Rows), to % (Columns * Rows));
            moves[i] = new BoardMove(a % Columns, a / Columns, (BoardDirection)(found[i] >> 2 * PlaceBits), b % Columns, b / Columns);
            after[i] = new Board(_cells ^ Place[from] ^ Place[to]);
        }
        return n;
    }

    /// <summary>
    /// The keys of the positions after every move, each the smaller of the position's and its mirror image's
    /// (<see cref="SymmetricKey"/>), in the order of <see cref="GetMoves"/>: the search's inner loop. Both keys of a
    /// successor come from this position's two by swapping the moved block's codes, so no successor is built whole.
    /// </summary>
    internal int GetSuccessorKeys(Span<ulong> keys)
    {
        var n = FindMoves(keys);
        var cells = _cells;
        var mirrored = Mirrored();
        for (var i = 0; i < n; i++)
        {
            var (from, to) = ((int)keys[i] & PlaceMask, (int)keys[i] >> PlaceBits & PlaceMask);
            keys[i] = Math.Min(cells ^ Place[from] ^ Place[to], mirrored ^ MirrorPlace[from] ^ MirrorPlace[to]);
        }
        return n;
    }

    // Writes every move as the block's two placements (type * 20 + anchor cell, before and after) and the direction,
    // packed into one value; returns how many there are. The span needs room for MaxMoves entries.
    //
    // The moves come in the order of the free cell they first move into, lowest first, and for each in the order Up, Down,
    // Left, Right; a block whose leading edge holds two free cells is taken at the lower one. The blocks that can
    // take a first step are found for all blocks at once from masks of the anchors and the free cells, each marked at
    // its leading edge's lowest cell and direction, so the work is one step per move whatever the number of free
    // cells, with no guess per block for the processor to get wrong.
    private int FindMoves(Span<ulong> found)
    {
        var cells = _cells;
        var (low, mid, high) = (cells & CellLowBits, cells >> 1 & CellLowBits, cells >> 2 & CellLowBits);
        var occupied = Gather(low | mid | high);
        var free = ~occupied & AllCells;
        var single = Gather(low & ~mid & ~high);
        var tall = Gather(~low & mid & ~high);
        var wide = Gather(~low & ~mid & high);
        var main = Gather(~low & mid & high);

        // Per direction, the leading cell of every block that can take a first step that way.
        var up = (single & free >> 4) << 4 | (tall & free >> 8) << 8 | (wide & free >> 4 & free >> 5) << 4
            | (main & free >> 8 & free >> 9) << 8;
        var down = (single & free << 4 | tall & free << 4 | (wide | main) & free << 4 & free << 3) >> 4;
        var left = ((single | wide) & free << 1 & ~Column0 | (tall | main) & free << 1 & free >> 3 & ~Column0) >> 1;
        var right = (single & free >> 1 & ~Column3 | tall & free >> 1 & free >> 5 & ~Column3) << 1
            | (wide & free >> 2 & ~Column2 | main & free >> 2 & free >> 6 & ~Column2) << 2;

        // Cell c and direction d become bit c * 4 + d: the first 16 cells in one word, the last 4 in another.
        var first = Spread(up) | Spread(down) << 1 | Spread(left) << 2 | Spread(right) << 3;
        var last = Spread(up >> 16) | Spread(down >> 16) << 1 | Spread(left >> 16) << 2 | Spread(right >> 16) << 3;
        var n = 0;
        while (first != 0)
        {
            found[n++] = MoveAt(cells, occupied, BitOperations.TrailingZeroCount(first));
            first &= first - 1;
        }
        while (last != 0)
        {
            found[n++] = MoveAt(cells, occupied, 64 + BitOperations.TrailingZeroCount(last));
            last &= last - 1;
        }
        return n;
    }

    // The move of the block that moves into the free cell slot / 4 in direction slot % 4, known to take a step.
    private static ulong MoveAt(ulong cells, int occupied, int slot)
    {
        int from = NextBlockCell[slot], d = slot & 3;
        var code = (int)(cells >> from * CellBits) & 7;
        // A main block's other cells: its anchor is one cell left when that holds the anchor code, else one down when
        // that does, else one down and to the left. (The shifted copy reads the cells below the board as empty.)
        var left = (int)(cells >> (from - 1) * CellBits) & 7;
        var down = (int)(cells << Columns * CellBits >> from * CellBits) & 7;
        var seen = (left == MainAnchor ? 1 : 0) | (down == MainAnchor ? 2 : 0);
        var anchor = from - AnchorOffset[code * 4 + seen];
        var placement = CodeType[code] * Columns * Rows + anchor;
        // The first candidate is free (the block takes a step); the ones reached after it are counted, not branched on.
        var scan = Slides.AsSpan((placement * 4 + d) * 4, 4);
        occupied |= Blocked;
        var reached = ((int)scan[1] & occupied) == 0 ? 1 : 0;
        reached += ((int)scan[2] & occupied) == 0 ? 1 : 0;
        reached += ((int)scan[3] & occupied) == 0 ? 1 : 0;
        var target = (int)(scan[reached] >> 32);
        return (ulong)(placement | (placement - anchor + target) << PlaceBits | d << 2 * PlaceBits);
    }

    // The bits of the cells whose lowest code bit is set in the mask, one bit per cell.
    private static int Gather(ulong lanes)
    {
        if (Bmi2.X64.IsSupported) return (int)Bmi2.X64.ParallelBitExtract(lanes, CellLowBits);
        var bits = 0;
        for (var i = 0; i < Columns * Rows; i++)
            if ((lanes >> i * CellBits & 1) != 0) bits |= 1 << i;
        return bits;
    }

    // The low 16 bits of the mask spread four bits apart: bit i becomes bit 4 * i.
    private static ulong Spread(int bits)
    {
        if (Bmi2.X64.IsSupported) return Bmi2.X64.ParallelBitDeposit((ulong)bits, EveryFourth);
        var x = (ulong)(bits & 0xFFFF);
        x = (x | x << 24) & 0x0000_00FF_0000_00FFUL;
        x = (x | x << 12) & 0x000F_000F_000F_000FUL;
        x = (x | x << 6) & 0x0303_0303_0303_0303UL;
        return (x | x << 3) & EveryFourth;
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
    private int Occupied() => Gather((_cells | _cells >> 1 | _cells >> 2) & CellLowBits);

    // A candidate is reached when every cell swept on the way to it is free, so the reached ones are the first few of
    // the scan and the target is the last of them. Returns the target's cell index, or -1 when the first candidate is
    // already blocked.
    private static int SlideTarget(int t, int anchor, BoardDirection direction, int occupied)
        => SlideTarget((t * Columns * Rows + anchor) * 4 + (int)direction, occupied);

    private static int SlideTarget(int k, int occupied)
    {
        var scan = Slides.AsSpan(k * 4, 4);
        occupied |= Blocked;
        var target = -1;
        target = ((int)scan[0] & occupied) == 0 ? (int)(scan[0] >> 32) : target;
        target = ((int)scan[1] & occupied) == 0 ? (int)(scan[1] >> 32) : target;
        target = ((int)scan[2] & occupied) == 0 ? (int)(scan[2] >> 32) : target;
        target = ((int)scan[3] & occupied) == 0 ? (int)(scan[3] >> 32) : target;
        return target;
    }

    // Candidates run one cell apart from next to the block while the anchor stays in its range; a candidate's
    // leading edge is the cells it covers that the block did not cover one step back.
    private static ulong[] BuildSlides()
    {
        var slides = new ulong[BlockShape.Count * Columns * Rows * 4 * 4];
        for (var t = 0; t <= MainType; t++)
            for (var a = 0; a < Columns * Rows; a++)
                for (var d = 0; d < 4; d++)
                {
                    var k = (t * Columns * Rows + a) * 4 + d;
                    slides.AsSpan(k * 4, 4).Fill(Blocked);
                    int x = a % Columns, y = a / Columns;
                    if (x >= XBound[t] || y >= YBound[t]) continue;
                    var (dx, dy) = (BoardDirection)d switch
                    {
                        BoardDirection.Up => (0, 1),
                        BoardDirection.Down => (0, -1),
                        BoardDirection.Left => (-1, 0),
                        _ => (1, 0),
                    };
                    var (block, swept, c) = (ShapeCells[t] << a, 0, 0);
                    for (int cx = x + dx, cy = y + dy; cx >= 0 && cx < XBound[t] && cy >= 0 && cy < YBound[t]; cx += dx, cy += dy, c++)
                    {
                        swept |= ShapeCells[t] << Index(cx, cy) & ~block;
                        slides[k * 4 + c] = (uint)swept | (ulong)Index(cx, cy) << 32;
                    }
                }
        return slides;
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

    private static ulong[] BuildPlaces(bool mirror)
    {
        var places = new ulong[BlockShape.Count * Columns * Rows];
        for (var t = 0; t <= MainType; t++)
            for (var a = 0; a < Columns * Rows; a++)
            {
                int x = a % Columns, y = a / Columns;
                if (x >= XBound[t] || y >= YBound[t]) continue;
                var at = mirror ? Index(Columns - BlockShape.Widths[t] - x, y) : a;
                places[t * Columns * Rows + a] = ShapeCodes[t] << at * CellBits;
            }
        return places;
    }

    private static byte[] BuildNextBlockCells()
    {
        var next = new byte[Columns * Rows * 4];
        for (var cell = 0; cell < Columns * Rows; cell++)
        {
            int x = cell % Columns, y = cell / Columns;
            next[cell * 4 + (int)BoardDirection.Up] = (byte)(y > 0 ? cell - Columns : NoCell);
            next[cell * 4 + (int)BoardDirection.Down] = (byte)(y < Rows - 1 ? cell + Columns : NoCell);
            next[cell * 4 + (int)BoardDirection.Left] = (byte)(x < Columns - 1 ? cell + 1 : NoCell);
            next[cell * 4 + (int)BoardDirection.Right] = (byte)(x > 0 ? cell - 1 : NoCell);
        }
        return next;
    }

    // The position seen in a mirror: every row read right to left.
    private ulong Mirrored()
    {
        ulong mirrored = 0;
        for (var y = 0; y < Rows; y++)
            mirrored |= (ulong)MirroredRows[(int)(_cells >> y * RowBits) & RowMask] << y * RowBits;
        return mirrored;
    }

    private Board Moved(int t, int from, int to)
        => new((_cells & ~(ShapeClear[t] << from * CellBits)) | ShapeCodes[t] << to * CellBits);

}
