/*
 * Tests the scrolling list that shows many items through a few reused cells, and the binding that
 * ties each cell's view to its current item. Scrolling is simulated by setting the content's
 * position and stepping the engine, which makes the list lay out its cells. List changes only mark
 * a refresh as pending, and the next step carries it out, so checks come after a step. The
 * constructor builds the list, and one shared assertion compares the visible cells with the items
 * expected at the current offset.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.Tests.ListBinding;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.List;

[Collection("Engine")]
public sealed class LoopViewListTests : IDisposable
{
    /// <summary>
    /// With a view of 300, six rows fit exactly, and a seventh is partly visible or touches the
    /// edge.
    /// </summary>
    private const float ItemHeight = 50;
    private const float ViewHeight = 300;

    private readonly ListScene _scene = new();
    private readonly LoopScrollRect _loop;
    private readonly RectTransform _content;
    /// <summary>
    /// Records each cell fill in order, so a test can tell one refresh from several.
    /// </summary>
    private readonly List<int> _shownIndices = new();

    public LoopViewListTests()
    {
        var root = new SceneObject("list", null, rectTransform: true);
        root.RectTransform.SizeDelta = new Vector2(200, ViewHeight);
        var content = new SceneObject("content", root.Transform, rectTransform: true);
        _content = content.RectTransform;
        // Anchors and pivot at the top make a positive Y mean "scrolled down by that much", which
        // the offset arithmetic below relies on.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Content = _content;
        // Clamping pulls the position back within the content, and without inertia the content
        // moves only when a test moves it.
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        _loop = root.AddComponent<LoopScrollRect>();
        // The template has no parent, so the content's children are the cells alone and can be
        // counted.
        _loop.ItemTemplate = ListScene.ItemTemplate(null);
        _loop.ItemHeight = ItemHeight;
        _loop.ItemShown += (_, index) => _shownIndices.Add(index);
    }

    public void Dispose() => _scene.Dispose();

    private static UIBindFactory Factory() => new(new ItemView());

    private static ObservableList<ItemVm> Numbered(int count) => ListScene.Items(Enumerable.Range(0, count).Select(i => "item" + i).ToArray());

    /// <summary>The visible cells must show consecutive items from the top one, each at its own place and bound to its item.</summary>
    private void AssertCellsShowTheirItems(BindLoopViewList<ItemVm, ItemView> bind, ObservableList<ItemVm> items)
    {
        var offset = _content.AnchoredPosition.Y;
        var first = (int)(offset / ItemHeight);
        // At offset 74, first is 1 and last is 374 / 50 = 7, so seven cells show. The minimum
        // stops at the final item near the end, and gives -1 and a count of 0 for an empty list.
        var last = Math.Min(items.Count - 1, (int)((offset + ViewHeight) / ItemHeight));
        Assert.Equal(first, _loop.FirstShownIndex);
        Assert.Equal(last - first + 1, _loop.ShownCells.Count);
        for (var i = 0; i < _loop.ShownCells.Count; i++)
        {
            var cell = _loop.ShownCells[i];
            Assert.True(cell.ActiveSelf);
            // Places go downwards from the top: item 3 lies at -150, whichever cell object shows
            // it.
            Assert.Equal(-(first + i) * ItemHeight, cell.RectTransform.AnchoredPosition.Y);
            Assert.Same(items[first + i], bind.CellViews[cell.Transform].ViewModel);
            Assert.Equal("item" + (first + i), ListScene.LabelOf(cell.Transform));
        }
    }

    [Fact]
    public void Scrolling_through_a_hundred_items_keeps_the_cell_objects_bounded_and_each_cell_bound_to_its_item()
    {
        var items = Numbered(100);
        var bind = Factory().BindViewList<ItemVm, ItemView>(items, _loop);
        _scene.Host.Step();
        AssertCellsShowTheirItems(bind, items);
        Assert.Equal(100 * ItemHeight, _content.Rect.Height);

        var most = 0;
        // Steps of 37 do not line up with rows of 50, so the offsets fall at many places within a
        // row, up to 4699 of the possible 4700.
        for (var offset = 0f; offset <= 100 * ItemHeight - ViewHeight; offset += 37)
        {
            _content.AnchoredPosition = new Vector2(0, offset);
            _scene.Host.Step();
            AssertCellsShowTheirItems(bind, items);
            most = Math.Max(most, _loop.CellObjectCount);
        }
        _content.AnchoredPosition = Vector2.Zero;
        _scene.Host.Step();
        AssertCellsShowTheirItems(bind, items);

        // At most 300 / 50 + 2 = 8 cell objects may exist for the hundred items, with one view for
        // each.
        Assert.InRange(most, 1, (int)(ViewHeight / ItemHeight) + 2);
        Assert.Equal(_loop.CellObjectCount, bind.CellViews.Count);
        Assert.Equal(_loop.CellObjectCount, _content.ChildCount);
    }

    [Fact]
    public void Changes_within_one_frame_refresh_once_on_the_next_frame()
    {
        var items = new ObservableList<ItemVm>();
        var bind = Factory().BindViewList<ItemVm, ItemView>(items, _loop);
        // Works off the refresh left by binding the empty list, so that the indices recorded next
        // come from the adds alone.
        _scene.Host.Step();
        _shownIndices.Clear();

        items.Add(new ItemVm("item0"));
        items.Add(new ItemVm("item1"));
        items.Add(new ItemVm("item2"));

        Assert.True(bind.RefreshPending);
        // Until the step the scroll list knows nothing of the three items, so adding many items
        // costs one refresh.
        Assert.Equal(0, _loop.TotalCount);
        Assert.Empty(_loop.ShownCells);
        Assert.Empty(_shownIndices);
        _scene.Host.Step();
        Assert.Equal(3, _loop.TotalCount);
        Assert.Equal([0, 1, 2], _shownIndices);
        Assert.False(bind.RefreshPending);
        AssertCellsShowTheirItems(bind, items);
        _scene.Host.Step(3);
        // Three more frames without a change must not fill any cell again.
        Assert.Equal([0, 1, 2], _shownIndices);
    }

    [Fact]
    public void Removing_and_replacing_items_rebinds_the_visible_cells()
    {
        var items = Numbered(10);
        var bind = Factory().BindViewList<ItemVm, ItemView>(items, _loop);
        _content.AnchoredPosition = new Vector2(0, 200);
        _scene.Host.Step();

        // Removing from the back keeps the remaining indices valid while the loop runs.
        for (var i = 9; i >= 2; i--) items.RemoveAt(i);
        items[1] = new ItemVm("item1");
        _scene.Host.Step(2);

        Assert.Equal(2, _loop.TotalCount);
        // Two items are only 100 high in a view of 300, so the earlier offset of 200 is clamped to
        // the top.
        Assert.Equal(0, _content.AnchoredPosition.Y);
        AssertCellsShowTheirItems(bind, items);
        // Cells no longer needed are kept as inactive children, not destroyed: all but the two
        // visible ones.
        Assert.Equal(_loop.CellObjectCount - 2, _content.Children.Count(c => !c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_reused_binding_keeps_its_cell_views_and_stops_following_the_old_list()
    {
        var factory = Factory();
        var old = Numbered(4);
        var bind = factory.BindViewList<ItemVm, ItemView>(old, _loop);
        _scene.Host.Step();
        // A copy of the views, taken before the rebind so that it can be compared with the
        // dictionary afterwards.
        var views = bind.CellViews.Values.ToHashSet();

        factory.Reset();
        var fresh = Numbered(5);
        var again = factory.BindViewList<ItemVm, ItemView>(fresh, _loop);
        // Added after the rebind: the total must stay at the new list's 5.
        old.Add(new ItemVm("ignored"));
        _scene.Host.Step(2);

        Assert.Same(bind, again);
        Assert.Equal(5, _loop.TotalCount);
        // The first argument is the superset: each earlier view must still be in use, while new
        // ones may have joined.
        Assert.Subset(bind.CellViews.Values.ToHashSet(), views);
        AssertCellsShowTheirItems(bind, fresh);
    }

    [Fact]
    public void After_ClearView_the_cells_no_longer_reach_the_binding()
    {
        var items = Numbered(20);
        var bind = Factory().BindViewList<ItemVm, ItemView>(items, _loop);
        _scene.Host.Step();

        bind.ClearView();
        _content.AnchoredPosition = new Vector2(0, 400);
        _scene.Host.Step();

        Assert.Empty(bind.CellViews);
        // 400 / 50 = 8: the list itself still scrolls, but its cells create no views any more.
        Assert.Equal(8, _loop.FirstShownIndex);
    }

    [Fact]
    public void Refill_starts_at_the_given_item_within_the_contents_ends()
    {
        _loop.TotalCount = 30;
        _loop.RefillCells(10);
        Assert.Equal(10 * ItemHeight, _content.AnchoredPosition.Y);
        Assert.Equal(10, _loop.FirstShownIndex);

        _loop.RefillCells(29);
        // Item 29 would start at 1450, but the content ends at 1500 and the view takes 300, so the
        // offset stops at 1200. That shows items 24 to 29.
        Assert.Equal(30 * ItemHeight - ViewHeight, _content.AnchoredPosition.Y);
        Assert.Equal(24, _loop.FirstShownIndex);
        Assert.Equal(6, _loop.ShownCells.Count);
    }

    [Fact]
    public void A_copy_of_the_list_starts_without_the_originals_listeners()
    {
        _loop.TotalCount = 3;
        // The copy takes over the total of 3 but not the listener added in the constructor, so
        // filling it leaves the original's record and cells empty.
        var copy = SceneObject.Instantiate(_loop.SceneObject).GetComponent<LoopScrollRect>()!;
        var copyShown = new List<int>();
        copy.ItemShown += (_, index) => copyShown.Add(index);

        copy.RefillCells();

        Assert.Empty(_shownIndices);
        Assert.Equal([0, 1, 2], copyShown);
        Assert.Empty(_loop.ShownCells);
    }
}
