/*
 * Shows an observable list of view models in a LoopScrollRect through views cached per cell
 * transform. Reset subscribes to the list and to ItemShown, then refills the cells; each ItemShown
 * call finds or makes the cell's view and binds it to the item at that index. A list change only
 * starts a coroutine, whose refresh comes back through ItemShown. Clear drops the list
 * subscription, ClearView the scroll subscription and the cached views.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Engine.Core;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.UI.Binding.List;

/// <summary>
/// Item views over a recycling list: one view per cell object, rebound to whichever item the cell shows. List
/// changes are gathered and applied once, on the next frame.
/// </summary>
public sealed class BindLoopViewList<TVm, [DynamicallyAccessedMembers(View.Kept)] TView> : BaseBind
    where TVm : ViewModel
    where TView : View
{
#pragma warning disable IDE1006 // names the design documents give these members
    private readonly Dictionary<Transform, View> itemTrans2View = new();
#pragma warning restore IDE1006
    private readonly Action<Transform, int> _onItemChanged;
    private readonly Action<List<TVm>> _onListChanged;
#pragma warning disable IDE1006 // names the design documents give these members
    private ObservableList<TVm>? itemsVm;
    private LoopScrollRect? loopScrollRect;
#pragma warning restore IDE1006
    /// <summary>
    /// The scroll rect that currently holds the ItemShown handler, null after ClearView;
    /// loopScrollRect keeps its value then, so the two can differ.
    /// </summary>
    private LoopScrollRect? _attachedTo;
#pragma warning disable IDE1006 // names the design documents give these members
    /// <summary>
    /// Set from the first list change until the refresh has run, so it doubles as the pending flag.
    /// </summary>
    private Coroutine? delayRefreshCoroutine;
#pragma warning restore IDE1006

    public BindLoopViewList(object? container) : base(container)
    {
        _onItemChanged = OnItemChanged;
        _onListChanged = OnListChanged;
    }

    [DynamicallyAccessedMembers(View.Kept)]
    public Type viewType { get; private set; } = typeof(TView);

    /// <summary>The views made so far, one per cell object.</summary>
    public IReadOnlyDictionary<Transform, View> CellViews => itemTrans2View;

    public bool RefreshPending => delayRefreshCoroutine != null;

    public BindLoopViewList<TVm, TView> SetViewType([DynamicallyAccessedMembers(View.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Affects only views made from now on; cached ones keep their class. Reset fills the cells
        // at once, so choose the class before it.
        viewType = type;
        return this;
    }

    public void Reset(ObservableList<TVm> items, LoopScrollRect scrollRect)
    {
        ArgumentNullException.ThrowIfNull(items);
        ArgumentNullException.ThrowIfNull(scrollRect);
        itemsVm = items;
        loopScrollRect = scrollRect;
        items.AddListener(_onListChanged);
        scrollRect.TotalCount = items.Count;
        // Subscribing again to the same scroll rect would bind every shown cell twice.
        if (_attachedTo != scrollRect)
        {
            if (_attachedTo != null) _attachedTo.ItemShown -= _onItemChanged;
            scrollRect.ItemShown += _onItemChanged;
            _attachedTo = scrollRect;
        }
        // Comes last because it raises ItemShown before returning, and that needs the handler,
        // itemsVm and the count. With 20 items of height 100 in a view 250 high, it shows items 0
        // to 2.
        scrollRect.RefillCells();
    }

    public override void ClearView()
    {
        if (_attachedTo != null) _attachedTo.ItemShown -= _onItemChanged;
        _attachedTo = null;
        itemTrans2View.Clear();
    }

    public override void Clear() => itemsVm?.RemoveListener(_onListChanged);

    private void OnItemChanged(Transform itemTrans, int index)
    {
        if (!itemTrans2View.TryGetValue(itemTrans, out var view))
        {
            view = ListViewFactory.Create(viewType);
            view.SetSceneObject(itemTrans.SceneObject);
            itemTrans2View.Add(itemTrans, view);
        }
        view.SetVm(itemsVm![index]);
    }

    private void OnListChanged(List<TVm> list)
    {
        // Five additions in one frame start one coroutine: the first sets the field and the other
        // four return here.
        if (delayRefreshCoroutine != null || loopScrollRect == null) return;
        delayRefreshCoroutine = loopScrollRect.StartCoroutine(DelayRefresh());
    }

    private IEnumerator DelayRefresh()
    {
        yield return null;
        // The count goes first, since RefreshCells sizes the content and picks the last visible
        // index from it.
        loopScrollRect!.TotalCount = itemsVm!.Count;
        loopScrollRect.RefreshCells();
        delayRefreshCoroutine = null;
    }
}
