using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace GamePlay.Puzzle;

/// <summary>
/// Keyboard play on the board. One block is selected and outlined; Tab and Shift+Tab step the selection through the
/// blocks in reading order (top row first, left to right), the number keys 1 to 9 and 0 pick the first ten blocks in
/// that order, and a press on a block selects it too. The arrow keys and W, A, S, D slide the selected block as a drag
/// that way would. A key press during a slide is kept and played once the slide ends; the system's auto-repeat of a
/// held key moves at most once per <see cref="RepeatSeconds"/> and never while a block is still sliding.
/// </summary>
public sealed class BoardKeys : Behaviour
{
    public const float RepeatSeconds = 0.1f;
    private const float LineWidth = 0.035f;
    private static readonly Color Dark = Color.FromBytes(20, 20, 30, 235);
    private static readonly Color Light = Color.FromBytes(255, 214, 0, 255);
    private static readonly (KeyCode Key, Block.Dir Dir)[] MoveKeys =
    [
        (KeyCode.UpArrow, Block.Dir.Up), (KeyCode.DownArrow, Block.Dir.Down), (KeyCode.LeftArrow, Block.Dir.Left), (KeyCode.RightArrow, Block.Dir.Right),
        (KeyCode.W, Block.Dir.Up), (KeyCode.S, Block.Dir.Down), (KeyCode.A, Block.Dir.Left), (KeyCode.D, Block.Dir.Right),
    ];

    private readonly List<Block> _blocks = new();
    private Block? _selected;
    private SceneObject? _outline;
    private Block.Dir? _pending;
    private float _lastMove = float.NegativeInfinity;

    /// <summary>When it answers true (a panel or dialog is open), the board leaves the keys alone.</summary>
    [NonSerialized] public Func<bool>? blocked;

    /// <summary>The selected block, chosen afresh when the last one is gone (after a reset).</summary>
    public Block? Selected
    {
        get
        {
            if (_selected == null || _selected.IsDestroyed) SelectDefault();
            return _selected;
        }
    }

    /// <summary>The board's blocks in reading order: top row first, left to right.</summary>
    public IReadOnlyList<Block> BlocksInReadingOrder()
    {
        _blocks.Clear();
        foreach (var t in Transform.Children)
            if (t.SceneObject.GetComponent<Block>() is { IsDestroyed: false } b && t.SceneObject.ActiveInHierarchy) _blocks.Add(b);
        _blocks.Sort(static (a, b) =>
        {
            var c = b.mPPos.Y.CompareTo(a.mPPos.Y);
            return c != 0 ? c : a.mPPos.X.CompareTo(b.mPPos.X);
        });
        return _blocks;
    }

    public void Select(Block block)
    {
        if (_selected == block && _outline is { IsDestroyed: false }) return;
        _selected = block;
        if (_outline is { IsDestroyed: false }) SceneObject.Destroy(_outline);
        _outline = Outline(block);
    }

    protected override void Update()
    {
        if (blocked?.Invoke() == true) return;
        if (!PlayArea.TryGetInstance(out var board) || Selected is not { } selected) return;
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyRepeated(KeyCode.Tab))
        {
            Input.UseKey(KeyCode.Tab);
            Step(Input.Shift ? -1 : 1);
        }
        if (Input.Control || Input.Alt) return;
        for (var n = 0; n <= 9; n++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha0 + n)) continue;
            var order = BlocksInReadingOrder();
            var index = n == 0 ? 9 : n - 1;
            if (index < order.Count) Select(order[index]);
        }
        foreach (var (key, dir) in MoveKeys)
        {
            var pressed = Input.GetKeyDown(key);
            var repeated = Input.GetKeyRepeated(key);
            if (!pressed && !repeated) continue;
            Input.UseKey(key);
            Request(dir, pressed);
        }
        if (_pending is { } next && !AnySliding())
        {
            _pending = null;
            Play(next);
        }
    }

    private void Step(int by)
    {
        var order = BlocksInReadingOrder();
        if (order.Count == 0) return;
        var at = _selected == null ? -1 : IndexOf(order, _selected);
        var next = at < 0 ? 0 : (at + by + order.Count) % order.Count;
        Select(order[next]);
    }

    private static int IndexOf(IReadOnlyList<Block> list, Block block)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] == block) return i;
        return -1;
    }

    private void Request(Block.Dir dir, bool pressed)
    {
        if (AnySliding())
        {
            if (pressed) _pending = dir;
            return;
        }
        if (!pressed && Time.UnscaledTime - _lastMove < RepeatSeconds) return;
        Play(dir);
    }

    private void Play(Block.Dir dir)
    {
        if (Selected is not { } block) return;
        _lastMove = Time.UnscaledTime;
        PlayArea.Instance.mStarted = true;
        block.Slide(dir);
    }

    private bool AnySliding()
    {
        foreach (var b in BlocksInReadingOrder())
            if (b.IsSliding) return true;
        return false;
    }

    /// <summary>The block the keys start on: the tutorial's block on stage 1, otherwise the main block.</summary>
    private void SelectDefault()
    {
        PlayArea.TryGetInstance(out var board);
        var order = BlocksInReadingOrder();
        if (order.Count == 0) return;
        Block? pick = null;
        if (board?.TuSpriteStep1 is { IsDestroyed: false } tutorial && Store.Db.GetConfig(Store.TutorialStep) == 0) pick = tutorial.GetComponent<Block>();
        else if (board?.TuSpriteStep2 is { IsDestroyed: false } second && Store.Db.GetConfig(Store.TutorialStep) == 1) pick = second.GetComponent<Block>();
        pick ??= order.FirstOrDefault(b => b.CompareTag(Block.MainBlockTag)) ?? order[0];
        Select(pick);
    }

    /// <summary>A frame around the block, a light line between dark ones, drawn above every block so that it shows on every theme.</summary>
    private static SceneObject Outline(Block block)
    {
        var root = new SceneObject("Selection", block.Transform);
        root.Transform.LocalPosition = Vector3.Zero;
        var sprites = new List<SpriteRenderer>();
        block.SceneObject.GetComponentsInChildren(sprites);
        var bounds = default(Rect);
        var first = true;
        foreach (var r in sprites)
        {
            if (r.Sprite == null) continue;
            var b = r.WorldBounds;
            bounds = first ? b : Rect.MinMax(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.XMax, b.XMax), MathF.Max(bounds.YMax, b.YMax));
            first = false;
        }
        var scale = block.Transform.LossyScale;
        var centre = new Vector2(bounds.Center.X - block.Transform.Position.X, bounds.Center.Y - block.Transform.Position.Y);
        var size = bounds.Size;
        Frame(root, centre, size + new Vector2(LineWidth * 2), LineWidth * 3, Dark, 20, scale);
        Frame(root, centre, size, LineWidth, Light, 21, scale);
        return root;
    }

    private static void Frame(SceneObject root, Vector2 centre, Vector2 size, float width, Color color, int order, Vector3 scale)
    {
        var half = size / 2 - new Vector2(width / 2);
        Bar(root, centre + new Vector2(0, half.Y), new Vector2(size.X, width), color, order, scale);
        Bar(root, centre - new Vector2(0, half.Y), new Vector2(size.X, width), color, order, scale);
        Bar(root, centre + new Vector2(half.X, 0), new Vector2(width, size.Y), color, order, scale);
        Bar(root, centre - new Vector2(half.X, 0), new Vector2(width, size.Y), color, order, scale);
    }

    private static void Bar(SceneObject root, Vector2 at, Vector2 size, Color color, int order, Vector3 scale)
    {
        var bar = new SceneObject("Line", root.Transform);
        bar.Transform.LocalPosition = new Vector3(at.X / scale.X, at.Y / scale.Y, -0.5f);
        bar.Transform.LocalScale = new Vector3(1 / scale.X, 1 / scale.Y, 1);
        var r = bar.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.CreateShape(SpriteShape.Rectangle, size.X * Scenes.World.SpritePixelsPerUnit, size.Y * Scenes.World.SpritePixelsPerUnit, 0, null, Scenes.World.SpritePixelsPerUnit, "selection");
        r.Color = color;
        r.SortingOrder = order;
    }
}
