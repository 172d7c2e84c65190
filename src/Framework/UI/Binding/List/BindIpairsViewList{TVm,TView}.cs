using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;
using Engine.Core;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.UI.Binding.List;

using Log = Framework.Log.Log;

/// <summary>
/// Pairs the existing children of an object with the list's items by position, once: later list changes are
/// not followed.
/// </summary>
public sealed class BindIpairsViewList<TVm, [DynamicallyAccessedMembers(View.Kept)] TView> : BaseBind
    where TVm : ViewModel
    where TView : View
{
    private readonly List<View> _views = new();

    public BindIpairsViewList(object? container) : base(container)
    {
    }

    [DynamicallyAccessedMembers(View.Kept)]
    public Type viewType { get; private set; } = typeof(TView);

    /// <summary>The views, one per child of the root, in child order.</summary>
    public IReadOnlyList<View> Views => _views;

    public BindIpairsViewList<TVm, TView> SetViewType([DynamicallyAccessedMembers(View.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        viewType = type;
        return this;
    }

    public void Reset(ObservableList<TVm> list, string itemName, Transform root)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(itemName);
        ArgumentNullException.ThrowIfNull(root);
        _views.Clear();
        Log.Assert(ItemPattern.IsMatch(itemName), itemName + " not match (skill[?]) pattern.");
        for (var i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            var view = ListViewFactory.TryCreate(viewType);
            Log.Assert(view != null, child.Name + " must have view component", child);
            if (view == null) continue;
            view.SetSceneObject(child);
            _views.Add(view);
        }
        for (var i = 0; i < _views.Count && i < list.Count; i++) _views[i].SetVm(list[i]);
    }

    // Built once rather than generated: the generator copies the class's type parameters with their attributes.
    private static readonly Regex ItemPattern = new(@"[/w ]*?(?<=\[)[?](?=\])");
}
