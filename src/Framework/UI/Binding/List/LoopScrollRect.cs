using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Binding.List;

/// <summary>
/// A vertical recycling list over the <see cref="Engine.UI.ScrollRect"/> on the same object: the content is as
/// tall as all items, but only the cells that the viewport shows exist; a cell that scrolls out is hidden and
/// reused for the item that scrolls in, and <see cref="ItemShown"/> tells which item a cell now shows.
/// Item 0 is at the top. Cells are clones of <see cref="ItemTemplate"/>, <see cref="ItemHeight"/> tall.
/// </summary>
public sealed class LoopScrollRect : Behaviour
{
    private readonly List<SceneObject> _shown = new();
    private readonly Stack<SceneObject> _pool = new();
    private readonly Action<Vector2> _onScrolled;
    private ScrollRect? _scroll;
    private int _shownFirst;
    private int _totalCount;

    public LoopScrollRect()
    {
        _onScrolled = _ => UpdateCells(false);
    }

    /// <summary>The object cloned for each cell; it is not changed.</summary>
    public SceneObject? ItemTemplate { get; set; }

    public float ItemHeight { get; set; } = 100f;

    /// <summary>The number of items; the content is resized and the shown cells follow at the next refill or refresh.</summary>
    public int TotalCount
    {
        get => _totalCount;
        set => _totalCount = Math.Max(0, value);
    }

    /// <summary>Raised with (cell object, item index) whenever a cell starts showing an item or is refreshed.</summary>
    /// <remarks>A copy of the list starts without listeners: those added in code belong to the original's bindings.</remarks>
    [field: NonSerialized]
    public event Action<Transform, int>? ItemShown;

    /// <summary>Every cell object made so far, shown or waiting for reuse.</summary>
    public int CellObjectCount => _shown.Count + _pool.Count;

    /// <summary>The cells shown now, from the top.</summary>
    public IReadOnlyList<SceneObject> ShownCells => _shown;

    /// <summary>The item index of the top shown cell.</summary>
    public int FirstShownIndex => _shownFirst;

    private ScrollRect Scroll => _scroll ??= GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"LoopScrollRect on '{SceneObject.Name}' needs a ScrollRect on the same object.");

    private RectTransform Content => Scroll.Content
        ?? throw new InvalidOperationException($"The ScrollRect on '{SceneObject.Name}' has no Content for the list cells.");

    /// <summary>Scrolls to the given item at the top and shows every visible cell anew.</summary>
    public void RefillCells(int startItem = 0)
    {
        ResizeContent();
        var maxOffset = MaxOffset();
        var offset = Math.Clamp(startItem * ItemHeight, 0, maxOffset);
        Scroll.StopMovement();
        Content.AnchoredPosition = Content.AnchoredPosition with { Y = offset };
        RecycleAll();
        UpdateCells(false);
    }

    /// <summary>Keeps the scroll position and shows every visible cell anew, for a changed item count or changed items.</summary>
    public void RefreshCells()
    {
        ResizeContent();
        var offset = Content.AnchoredPosition.Y;
        var maxOffset = MaxOffset();
        if (offset > maxOffset) Content.AnchoredPosition = Content.AnchoredPosition with { Y = maxOffset };
        UpdateCells(true);
    }

    protected override void OnEnable() => Scroll.OnValueChanged.AddListener(_onScrolled);

    protected override void OnDisable() => Scroll.OnValueChanged.RemoveListener(_onScrolled);

    /// <summary>
    /// Hides the cells that left the view and shows the items that came in, reusing hidden cells; with
    /// <paramref name="refreshKept"/> the cells that stay are shown anew too, so every visible cell is told once.
    /// </summary>
    private void UpdateCells(bool refreshKept)
    {
        var offset = Math.Max(0, Content.AnchoredPosition.Y);
        var first = Math.Min((int)(offset / ItemHeight), Math.Max(0, _totalCount - 1));
        var last = Math.Min(_totalCount - 1, (int)((offset + ViewHeight()) / ItemHeight));
        while (_shown.Count > 0 && _shownFirst < first)
        {
            Recycle(_shown[0]);
            _shown.RemoveAt(0);
            _shownFirst++;
        }
        while (_shown.Count > 0 && _shownFirst + _shown.Count - 1 > last)
        {
            Recycle(_shown[^1]);
            _shown.RemoveAt(_shown.Count - 1);
        }
        if (_shown.Count == 0) _shownFirst = first;
        if (refreshKept)
            for (var i = 0; i < _shown.Count; i++) ItemShown?.Invoke(_shown[i].Transform, _shownFirst + i);
        while (_shownFirst > first)
        {
            _shownFirst--;
            _shown.Insert(0, Show(_shownFirst));
        }
        while (_shownFirst + _shown.Count - 1 < last) _shown.Add(Show(_shownFirst + _shown.Count));
        foreach (var cell in _pool)
            if (cell.ActiveSelf) cell.SetActive(false);
    }

    private SceneObject Show(int index)
    {
        var cell = _pool.Count > 0 ? _pool.Pop() : MakeCell();
        var rect = cell.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, ItemHeight);
        rect.AnchoredPosition = new Vector2(0, -index * ItemHeight);
        cell.SetActive(true);
        ItemShown?.Invoke(cell.Transform, index);
        return cell;
    }

    private SceneObject MakeCell()
    {
        var template = ItemTemplate
            ?? throw new InvalidOperationException($"LoopScrollRect on '{SceneObject.Name}' has no ItemTemplate to make cells from.");
        var cell = SceneObject.Instantiate(template, Content);
        if (cell.Transform is not RectTransform)
            throw new InvalidOperationException($"The ItemTemplate '{template.Name}' of the list '{SceneObject.Name}' needs a RectTransform.");
        return cell;
    }

    /// <summary>
    /// The cell stays active until the update ends: a cell that leaves at one end usually comes back at the other
    /// in the same update, and switching its object off and on again would cost a pass over its components.
    /// </summary>
    private void Recycle(SceneObject cell) => _pool.Push(cell);

    private void RecycleAll()
    {
        foreach (var cell in _shown) Recycle(cell);
        _shown.Clear();
    }

    private void ResizeContent()
    {
        var content = Content;
        content.AnchorMin = new Vector2(content.AnchorMin.X, 1);
        content.AnchorMax = new Vector2(content.AnchorMax.X, 1);
        content.Pivot = new Vector2(content.Pivot.X, 1);
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _totalCount * ItemHeight);
    }

    private float MaxOffset() => Math.Max(0, _totalCount * ItemHeight - ViewHeight());

    private float ViewHeight() => (Scroll.Viewport ?? Transform as RectTransform)?.Rect.Height ?? 0;
}
