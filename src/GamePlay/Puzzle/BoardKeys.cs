using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Puzzle;

/// <summary>
/// Keyboard play on the board. One block is selected and outlined; Tab and Shift+Tab step the selection through the
/// blocks in reading order (top row first, left to right), and a press on a block selects it too. Each block has a
/// number for the whole stage visit, given in reading order of the start position and kept wherever the block moves
/// (and through a reset): the number keys 1 to 9 and 0 pick blocks 1 to 10, and while the keyboard is in use (from the
/// first key press until a press of the pointer) the numbers are drawn on the blocks. The arrow keys and W, A, S, D slide the selected block as a drag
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

    /// <summary>The badges' layer draws under every canvas of the screen, so an open panel covers the numbers.</summary>
    public const int NumbersSortingOrder = -1;

    private static readonly Color BadgeFill = Color.FromBytes(20, 20, 30, 200);

    private readonly List<Block> _blocks = new();
    private readonly Dictionary<string, int> _numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Label> _badges = new(StringComparer.Ordinal);
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<(string Name, int Number, Rect Bounds)> _placed = new();
    private Canvas? _numberLayer;
    private Block? _selected;
    private SceneObject? _outline;
    private Block.Dir? _pending;
    private float _lastMove = float.NegativeInfinity;

    /// <summary>True from the first key press on the board until the pointer is pressed: the blocks show their numbers.</summary>
    public bool ShowsNumbers { get; private set; }

    /// <summary>The number a block keeps for the stage visit (1 for the first block in reading order of the start position), 0 for none.</summary>
    public int NumberOf(Block block)
    {
        ArgumentNullException.ThrowIfNull(block);
        NumberBlocks();
        return _numbers.TryGetValue(block.Name, out var n) ? n : 0;
    }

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
        NumberBlocks();
        if (Input.GetMouseButtonDown(0)) ShowsNumbers = false;
        if (blocked?.Invoke() == true) return;
        if (!PlayArea.TryGetInstance(out var board) || Selected is not { } selected) return;
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyRepeated(KeyCode.Tab))
        {
            Input.UseKey(KeyCode.Tab);
            ShowsNumbers = true;
            Step(Input.Shift ? -1 : 1);
        }
        if (Input.Control || Input.Alt) return;
        for (var n = 0; n <= 9; n++)
        {
            if (!Input.GetKeyDown(KeyCode.Alpha0 + n)) continue;
            ShowsNumbers = true;
            var wanted = n == 0 ? 10 : n;
            foreach (var block in BlocksInReadingOrder())
                if (NumberOf(block) == wanted) Select(block);
        }
        foreach (var (key, dir) in MoveKeys)
        {
            var pressed = Input.GetKeyDown(key);
            var repeated = Input.GetKeyRepeated(key);
            if (!pressed && !repeated) continue;
            Input.UseKey(key);
            ShowsNumbers = true;
            Request(dir, pressed);
        }
        if (_pending is { } next && !AnySliding())
        {
            _pending = null;
            Play(next);
        }
    }

    protected override void LateUpdate() => PlaceBadges();

    protected override void OnDestroy()
    {
        if (_numberLayer != null) SceneObject.Destroy(_numberLayer.SceneObject);
    }

    /// <summary>Numbers the blocks once, as they stand when the stage opens; the names they start with keep the numbers.</summary>
    private void NumberBlocks()
    {
        if (_numbers.Count > 0) return;
        var order = BlocksInReadingOrder();
        for (var i = 0; i < order.Count; i++) _numbers[order[i].Name] = i + 1;
    }

    /// <summary>A badge with its number at the top left of each block, in window pixels over the board, while the keys are in use.</summary>
    private void PlaceBadges()
    {
        var show = ShowsNumbers && Camera.Main is not null;
        if (!show)
        {
            _numberLayer?.SceneObject.SetActive(false);
            return;
        }
        var layer = _numberLayer ??= NumberLayer();
        layer.SceneObject.SetActive(true);
        var camera = Camera.Main!;
        var scale = layer.ScaleFactor > 0 ? layer.ScaleFactor : 1;
        // Every badge has the size that suits the smallest block, a single cell, however large its own block is.
        _placed.Clear();
        var cell = float.PositiveInfinity;
        foreach (var block in BlocksInReadingOrder())
        {
            var n = NumberOf(block);
            if (n == 0 || n > 10 || !TryBounds(block, out var bounds)) continue;
            _placed.Add((block.Name, n, bounds));
            cell = MathF.Min(cell, MathF.Min(bounds.Width, bounds.Height));
        }
        foreach (var (name, n, bounds) in _placed)
        {
            var min = camera.WorldToScreenPoint(new Vector3(bounds.XMin, bounds.YMin, 0));
            var max = camera.WorldToScreenPoint(new Vector3(bounds.XMax, bounds.YMax, 0));
            var corner = camera.WorldToScreenPoint(new Vector3(bounds.XMin + cell, bounds.YMin, 0));
            var side = (corner.X - min.X) * 0.34f / scale;
            if (!_badges.TryGetValue(name, out var label)) _badges[name] = label = Badge(layer, n);
            label.SceneObject.SetActive(true);
            var inset = side * 0.2f;
            var back = (RectTransform)label.Transform.Parent!;
            back.Place(Vector2.Zero, new Vector2(min.X / scale + inset + side / 2, max.Y / scale - inset - side / 2), new Vector2(side, side));
            label.FontSize = side * 0.62f;
        }
        foreach (var (name, badge) in _badges)
            if (!Placed(name)) badge.SceneObject.SetActive(false);
    }

    private bool Placed(string name)
    {
        foreach (var p in _placed)
            if (p.Name == name) return true;
        return false;
    }

    private bool TryBounds(Block block, out Rect bounds)
    {
        _sprites.Clear();
        block.SceneObject.GetComponentsInChildren(_sprites);
        bounds = default;
        var any = false;
        foreach (var r in _sprites)
        {
            if (r.Sprite == null || r.SceneObject.Name == "Line") continue;
            var b = r.WorldBounds;
            bounds = any ? Rect.MinMax(MathF.Min(bounds.X, b.X), MathF.Min(bounds.Y, b.Y), MathF.Max(bounds.XMax, b.XMax), MathF.Max(bounds.YMax, b.YMax)) : b;
            any = true;
        }
        return any;
    }

    private static Canvas NumberLayer()
    {
        var obj = new SceneObject("Block Numbers", rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = NumbersSortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        return canvas;
    }

    private static Label Badge(Canvas layer, int number)
    {
        var name = "Block Number " + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var back = new SceneObject(name, layer.SceneObject.Transform, rectTransform: true);
        var image = back.AddComponent<Image>();
        image.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 64, 64);
        image.Color = BadgeFill;
        image.RaycastTarget = false;
        var text = new SceneObject("Number", back.Transform, rectTransform: true);
        text.RectTransform.Stretch();
        var label = text.AddComponent<Label>();
        label.Text = (number % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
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
