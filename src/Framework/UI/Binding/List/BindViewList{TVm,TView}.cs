using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.UI.Binding.List;

/// <summary>
/// One item view per list item, cloned from the content object's template child and bound to the item. Each
/// child of the content gets a wrapper whose tag is its position; an item goes to the wrapper of its tag. Clearing
/// leaves the item views in place; connecting again replaces them with the new list's.
/// </summary>
public sealed class BindViewList<TVm, [DynamicallyAccessedMembers(View.Kept)] TView> : BaseBind
    where TVm : ViewModel
    where TView : View
{
    private readonly List<ViewWrapper> _wrappers = new();
    private readonly List<Action<NotifyCollectionChangedAction, TVm, int>> _listeners = new();
    private Transform? _content;
    private ObservableList<TVm>? _list;

    public BindViewList(object? container) : base(container)
    {
    }

    /// <summary>The class of the item views.</summary>
    [DynamicallyAccessedMembers(View.Kept)]
    public Type viewType { get; private set; } = typeof(TView);

    public IReadOnlyList<ViewWrapper> Wrappers => _wrappers;

    public BindViewList<TVm, TView> SetViewType([DynamicallyAccessedMembers(View.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        viewType = type;
        return this;
    }

    public void Reset(ObservableList<TVm> list, Transform root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(root);
        // A binding connected again (for a new view model) starts from the template alone: the item views it made
        // before show and follow the previous list, so they go, and the previous list is no longer followed.
        Clear();
        foreach (var wrapper in _wrappers) wrapper.RemoveAll();
        _content = root;
        _list = list;
        _wrappers.Clear();
        _listeners.Clear();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var wrapper = new ViewWrapper(ListViewFactory.Create(viewType), root, i);
            wrapper.SetTag(i);
            var func = wrapper.GetBindListFunc();
            // A listener typed for this list's items: the list's listener chain only combines delegates of one type.
            Action<NotifyCollectionChangedAction, TVm, int> listener = (action, item, index) => func(action, item, index);
            list.AddListener(listener);
            _wrappers.Add(wrapper);
            _listeners.Add(listener);
        }
        for (var i = 0; i < list.Count; i++)
            foreach (var listener in _listeners) listener(NotifyCollectionChangedAction.Add, list[i], i);
    }

    public override void Clear()
    {
        if (_list == null) return;
        foreach (var listener in _listeners) _list.RemoveListener(listener);
    }
}
