namespace GamePlay.Puzzle;

/// <summary>
/// The layout being drawn in the editor: blocks placed on free cells and taken away again, every change undoable,
/// and the rules a playable layout keeps, said as the text key of the first one it breaks. Main thread only.
/// </summary>
public sealed class LayoutDraft
{
    /// <summary>The fewest empty cells a layout leaves, so that some block can move.</summary>
    public const int MinEmptyCells = 2;

    private readonly List<StageConfig.BlockConfig> _blocks = [];
    private readonly Stack<StageConfig.BlockConfig[]> _undo = new();
    private readonly Stack<StageConfig.BlockConfig[]> _redo = new();

    /// <summary>The blocks by their lower-left anchor, in the order they were placed.</summary>
    public IReadOnlyList<StageConfig.BlockConfig> Blocks => _blocks;

    /// <summary>Counts every change, undo and redo included, so an answer about an earlier layout can be told apart.</summary>
    public int Version { get; private set; }

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>The index of the block covering the cell, or -1.</summary>
    public int BlockAt(int x, int y)
    {
        for (var i = 0; i < _blocks.Count; i++)
            if (Covers(_blocks[i], x, y)) return i;
        return -1;
    }

    /// <summary>Whether a block of the type fits with its lower-left cell at (x, y): on the board and on free cells only.</summary>
    public bool Fits(int type, int x, int y)
    {
        if (type is < 0 or >= BlockShape.Count) return false;
        if (x < 0 || y < 0 || x + BlockShape.Widths[type] > Board.Columns || y + BlockShape.Heights[type] > Board.Rows) return false;
        for (var dx = 0; dx < BlockShape.Widths[type]; dx++)
            for (var dy = 0; dy < BlockShape.Heights[type]; dy++)
                if (BlockAt(x + dx, y + dy) >= 0) return false;
        return true;
    }

    /// <summary>Places a block of the type with its lower-left cell at (x, y); false, and nothing changes, when it does not fit.</summary>
    public bool Place(int type, int x, int y)
    {
        if (!Fits(type, x, y)) return false;
        Remember();
        _blocks.Add(new StageConfig.BlockConfig(type, x, y));
        return true;
    }

    /// <summary>
    /// Moves the block at the index so that its lower-left cell is at (x, y), as one change; false, and nothing
    /// changes, when it would leave the board or cover another block. The block keeps its place in the order.
    /// </summary>
    public bool Move(int index, int x, int y)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _blocks.Count);
        var block = _blocks[index];
        _blocks.RemoveAt(index);
        var fits = Fits(block.type, x, y);
        _blocks.Insert(index, block);
        if (!fits) return false;
        Remember();
        _blocks[index] = new StageConfig.BlockConfig(block.type, x, y);
        return true;
    }

    /// <summary>Takes away the block covering the cell; false when the cell is empty.</summary>
    public bool Remove(int x, int y)
    {
        var i = BlockAt(x, y);
        if (i < 0) return false;
        Remember();
        _blocks.RemoveAt(i);
        return true;
    }

    /// <summary>Takes every block away; an empty board stays as it is.</summary>
    public void Clear()
    {
        if (_blocks.Count == 0) return;
        Remember();
        _blocks.Clear();
    }

    /// <summary>Replaces the blocks with a stage's, as one change that undo takes back.</summary>
    public void Load(IReadOnlyList<StageConfig.BlockConfig> blocks)
    {
        ArgumentNullException.ThrowIfNull(blocks);
        Remember();
        _blocks.Clear();
        _blocks.AddRange(blocks);
    }

    public bool Undo() => Step(_undo, _redo);

    public bool Redo() => Step(_redo, _undo);

    /// <summary>
    /// The text key of the first rule the layout breaks: exactly one 2 × 2 block, at least <see cref="MinEmptyCells"/>
    /// empty cells, the 2 × 2 block not already on the exit; null for a layout that may be played.
    /// </summary>
    public string? Problem
    {
        get
        {
            var mains = _blocks.Count(b => b.type == Board.MainType);
            if (mains == 0) return "editor.rule.noMain";
            if (mains > 1) return "editor.rule.oneMain";
            var covered = _blocks.Sum(b => BlockShape.Widths[b.type] * BlockShape.Heights[b.type]);
            if (Board.Columns * Board.Rows - covered < MinEmptyCells) return "editor.rule.empty";
            var main = _blocks.First(b => b.type == Board.MainType);
            if (main.x == Board.GoalX && main.y == Board.GoalY) return "editor.rule.onExit";
            return null;
        }
    }

    /// <summary>The layout as a board; only for a layout without a <see cref="Problem"/>.</summary>
    public Board ToBoard()
    {
        if (Problem is { } problem) throw new InvalidOperationException($"The layout breaks the rule '{problem}' and cannot be played.");
        return Board.FromBlocks(_blocks);
    }

    private static bool Covers(StageConfig.BlockConfig b, int x, int y)
        => x >= b.x && x < b.x + BlockShape.Widths[b.type] && y >= b.y && y < b.y + BlockShape.Heights[b.type];

    private void Remember()
    {
        _undo.Push([.. _blocks]);
        _redo.Clear();
        Version++;
    }

    private bool Step(Stack<StageConfig.BlockConfig[]> from, Stack<StageConfig.BlockConfig[]> to)
    {
        if (from.Count == 0) return false;
        to.Push([.. _blocks]);
        _blocks.Clear();
        _blocks.AddRange(from.Pop());
        Version++;
        return true;
    }
}
