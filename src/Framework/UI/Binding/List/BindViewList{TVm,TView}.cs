using Engine.Core;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;

namespace Framework.UI.Binding.List;

/// <summary>
/// One item view per list item, cloned from the content object's template child and bound to the item. Each
/// child of the content gets a wrapper whose tag is its position; an item goes to the wrapper of its tag.
/// </summary>
public sealed class BindViewList<TVm, TView> : BaseBind
    where TVm : class
    where TView : IListItemView<TVm>, new()
{
    private readonly List<ViewWrapper<TVm>> _wrappers = new();
    private Transform? _content;
    private ObservableList<TVm>? _list;

    public BindViewList(object? container) : base(container)
    {
    }

    /// <summary>The class of the item views.</summary>
    public Type viewType { get; private set; } = typeof(TView);

    public IReadOnlyList<ViewWrapper<TVm>> Wrappers => _wrappers;

    public BindViewList<TVm, TView> SetViewType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        viewType = type;
        return this;
    }

    public void Reset(ObservableList<TVm> list, Transform root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(root);
        _content = root;
        _list = list;
        _wrappers.Clear();
        for (var i = 0; i < root.ChildCount; i++)
        {
            var wrapper = new ViewWrapper<TVm>(ListViewFactory.Create<TVm>(viewType), root, i);
            wrapper.SetTag(i);
            list.AddListener(wrapper.GetBindListFunc());
            _wrappers.Add(wrapper);
        }
        for (var i = 0; i < list.Count; i++)
            foreach (var wrapper in _wrappers) wrapper.GetBindListFunc()(NotifyCollectionChangedAction.Add, list[i], i);
    }

    public override void Clear()
    {
        if (_list == null) return;
        foreach (var wrapper in _wrappers) _list.RemoveListener(wrapper.GetBindListFunc());
    }
}
