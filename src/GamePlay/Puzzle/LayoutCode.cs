using System.Diagnostics.CodeAnalysis;

namespace GamePlay.Puzzle;

/// <summary>
/// The published 9-hex-digit code of a 4 × 5 layout, so codes from other sites and tools open here and ours open
/// there. The code reads the board with the exit at the bottom, top row first, left to right: digit 1 is the 2 × 2
/// block's top-left cell as row × 4 + column; then, over the cells no earlier block covers, two bits per item
/// (00 an empty cell, 01 a block 2 wide and 1 tall, 10 a block 1 wide and 2 tall, 11 a 1 × 1 block), at most 16
/// items packed into 8 hex digits, most significant first. The board counts rows from the exit row up instead, so
/// code row r is board row 4 - r, and a block's first cell in reading order is its upper-left one while the board
/// anchors it at its lower-left. The short form leaves out trailing zero digits but always keeps the first one.
/// Reading takes either case, short or full, and allocates nothing unless the code is refused.
/// </summary>
public static class LayoutCode
{
    /// <summary>The number of hex digits of the full form.</summary>
    public const int FullLength = 9;

    private const int Cells = Board.Columns * Board.Rows;
    private const int ItemCount = 16;
    private const int ExitCell = 13;

    private const int EmptyItem = 0b00;
    private const int WideItem = 0b01;
    private const int TallItem = 0b10;
    private const int SmallItem = 0b11;

    private const string HexDigits = "0123456789ABCDEF";

    [ThreadStatic] private static BlockList? s_blocks;

    /// <summary>The short form: upper case, trailing zero digits left out. Throws when the board has not exactly one 2 × 2 block.</summary>
    public static string Write(Board layout)
    {
        Span<char> text = stackalloc char[FullLength];
        var length = Format(Encode(layout), text, full: false);
        return new string(text[..length]);
    }

    /// <summary>The full 9-digit form, upper case. Throws when the board has not exactly one 2 × 2 block.</summary>
    public static string WriteFull(Board layout)
    {
        Span<char> text = stackalloc char[FullLength];
        Format(Encode(layout), text, full: true);
        return new string(text);
    }

    /// <summary>The code of a list of blocks in the stage files' form.</summary>
    public static string Write(IReadOnlyList<StageConfig.BlockConfig> blocks) => Write(Board.FromBlocks(blocks));

    /// <summary>
    /// Writes the short (or full) form into <paramref name="destination"/>, which needs room for
    /// <see cref="FullLength"/> characters, and returns how many it wrote. Allocates nothing.
    /// </summary>
    public static int Write(Board layout, Span<char> destination, bool full = false)
    {
        if (destination.Length < FullLength)
            throw new ArgumentException($"The destination has room for {destination.Length} characters; a code needs {FullLength}.", nameof(destination));
        return Format(Encode(layout), destination, full);
    }

    /// <summary>Reads a code; throws <see cref="FormatException"/> naming what is wrong with it.</summary>
    public static Board Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryRead(text, out var layout, out var error) ? layout : throw new FormatException(error);
    }

    /// <summary>Reads a code, or says what is wrong with it. White space around the code is ignored.</summary>
    public static bool TryRead(string? text, out Board layout, [NotNullWhen(false)] out string? error)
        => TryRead(text.AsSpan(), out layout, out error);

    /// <inheritdoc cref="TryRead(string?, out Board, out string?)"/>
    public static bool TryRead(ReadOnlySpan<char> text, out Board layout, [NotNullWhen(false)] out string? error)
    {
        layout = default;
        var code = text.Trim();
        if (code.IsEmpty)
        {
            error = "The code is empty; a layout code is 1 to 9 hex digits, e.g. 1A9BF0C.";
            return false;
        }
        if (code.Length > FullLength)
        {
            error = $"The code '{code}' is {code.Length} characters long; a layout code has at most {FullLength} hex digits.";
            return false;
        }
        ulong value = 0;
        for (var i = 0; i < FullLength; i++)
        {
            var digit = i < code.Length ? HexValue(code[i]) : 0;
            if (digit < 0)
            {
                error = $"The code '{code}' has '{code[i]}' at place {i + 1}, which is no hex digit (0-9, A-F).";
                return false;
            }
            value = value << 4 | (uint)digit;
        }
        error = Lay(value, out var blocks);
        if (error != null)
        {
            error = $"The code '{code}' is no legal layout: {error}.";
            return false;
        }
        layout = Board.FromBlocks(blocks);
        return true;
    }

    /// <summary>The stage of the table whose start layout is the layout (same blocks in the same places), or null.</summary>
    public static StageConfig? FindStage(Board layout, IEnumerable<StageConfig?> stages)
    {
        ArgumentNullException.ThrowIfNull(stages);
        foreach (var stage in stages)
            if (stage != null && Board.TryFromBlocks(stage.blocks, out var start, out _) && start == layout) return stage;
        return null;
    }

    /// <summary>The code as one number: the first digit in bits 32 to 35, the items below it.</summary>
    private static ulong Encode(Board layout)
    {
        // The type of the block whose upper-left cell each code cell is, -1 for the rest.
        Span<sbyte> topLeft = stackalloc sbyte[Cells];
        topLeft.Fill(-1);
        var main = -1;
        var mains = 0;
        for (var y = 0; y < Board.Rows; y++)
            for (var x = 0; x < Board.Columns; x++)
            {
                var t = layout.GetBlockType(x, y);
                if (t < 0) continue;
                var cell = CodeCell(x, y + BlockShape.Heights[t] - 1);
                topLeft[cell] = (sbyte)t;
                if (t != Board.MainType) continue;
                main = cell;
                mains++;
            }
        if (mains != 1)
            throw new ArgumentException($"The board has {mains} 2 × 2 blocks; a layout code needs exactly one.", nameof(layout));

        var covered = Cover(0, main, Board.MainType);
        ulong items = 0;
        var count = 0;
        for (var cell = 0; cell < Cells; cell++)
        {
            if ((covered & 1 << cell) != 0) continue;
            var t = topLeft[cell];
            var item = t switch
            {
                0 => SmallItem,
                1 => TallItem,
                2 => WideItem,
                _ => EmptyItem,
            };
            covered = Cover(covered, cell, t < 0 ? 0 : t);
            items = items << 2 | (uint)item;
            count++;
        }
        return (ulong)main << 32 | items << 2 * (ItemCount - count);
    }

    // Lays the items out over the board, or names the first rule they break.
    private static string? Lay(ulong value, out BlockList blocks)
    {
        blocks = s_blocks ??= new BlockList();
        blocks.Clear();
        var main = (int)(value >> 32);
        if (main % Board.Columns == Board.Columns - 1)
            return $"the 2 × 2 block's top-left cell {main} (row {main / Board.Columns + 1}, column {Board.Columns}) puts it off the board's right edge; it is 0 to 14 but never 3, 7 or 11";
        blocks.Add(Board.MainType, main);
        var covered = Cover(0, main, Board.MainType);
        var empty = 0;
        var cell = 0;
        for (var k = 0; k < ItemCount; k++)
        {
            var item = (int)(value >> 2 * (ItemCount - 1 - k)) & 3;
            while (cell < Cells && (covered & 1 << cell) != 0) cell++;
            if (cell == Cells)
            {
                if (item == EmptyItem) continue;
                return $"item {k + 1} is {ItemName(item)} after every cell is already filled";
            }
            var (row, column) = (cell / Board.Columns + 1, cell % Board.Columns + 1);
            switch (item)
            {
                case EmptyItem:
                    empty++;
                    covered |= 1 << cell;
                    continue;
                case WideItem when column == Board.Columns:
                    return $"item {k + 1}, a 2 × 1 block at row {row}, column {column}, crosses the board's right edge";
                case WideItem when (covered & 1 << cell + 1) != 0:
                    return $"item {k + 1}, a 2 × 1 block at row {row}, column {column}, overlaps the block beside it";
                case TallItem when row == Board.Rows:
                    return $"item {k + 1}, a 1 × 2 block at row {row}, column {column}, crosses the board's bottom edge";
                case TallItem when (covered & 1 << cell + Board.Columns) != 0:
                    return $"item {k + 1}, a 1 × 2 block at row {row}, column {column}, overlaps the block below it";
            }
            var t = item switch
            {
                SmallItem => 0,
                TallItem => 1,
                _ => 2,
            };
            covered = Cover(covered, cell, t);
            blocks.Add(t, cell);
        }
        if (empty < 2)
            return $"it leaves {(empty == 0 ? "no" : "only one")} empty cell; a layout needs at least two";
        if (main == ExitCell)
            return "the 2 × 2 block already stands on the exit";
        return null;
    }

    private static string ItemName(int item) => item switch
    {
        WideItem => "a 2 × 1 block",
        TallItem => "a 1 × 2 block",
        _ => "a 1 × 1 block",
    };

    // The code's cells of a block of the type whose upper-left code cell is given, added to the mask.
    private static int Cover(int covered, int cell, int type)
    {
        covered |= 1 << cell;
        if (BlockShape.Widths[type] == 2) covered |= 1 << cell + 1;
        if (BlockShape.Heights[type] == 2) covered |= 1 << cell + Board.Columns;
        if (type == Board.MainType) covered |= 1 << cell + Board.Columns + 1;
        return covered;
    }

    // Code cells count rows from the top, board cells from the exit row up.
    private static int CodeCell(int x, int y) => (Board.Rows - 1 - y) * Board.Columns + x;

    private static int Format(ulong value, Span<char> text, bool full)
    {
        var length = 1;
        for (var i = 0; i < FullLength; i++)
        {
            var digit = (int)(value >> 4 * (FullLength - 1 - i)) & 0xF;
            text[i] = HexDigits[digit];
            if (digit != 0) length = i + 1;
        }
        return full ? FullLength : length;
    }

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'A' and <= 'F' => c - 'A' + 10,
        >= 'a' and <= 'f' => c - 'a' + 10,
        _ => -1,
    };

    /// <summary>The blocks of the code being read, kept per thread so reading allocates nothing.</summary>
    private sealed class BlockList : IReadOnlyList<StageConfig.BlockConfig>
    {
        private readonly StageConfig.BlockConfig[] _items = new StageConfig.BlockConfig[ItemCount + 1];

        public int Count { get; private set; }

        public StageConfig.BlockConfig this[int index] => _items[index];

        public void Clear() => Count = 0;

        // A block given by its upper-left code cell, entered by the board's lower-left anchor.
        public void Add(int type, int cell)
        {
            var x = cell % Board.Columns;
            var y = Board.Rows - 1 - cell / Board.Columns - (BlockShape.Heights[type] - 1);
            _items[Count++] = new StageConfig.BlockConfig(type, x, y);
        }

        public IEnumerator<StageConfig.BlockConfig> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return _items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
