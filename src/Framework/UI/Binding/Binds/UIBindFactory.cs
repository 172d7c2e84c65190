using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.UI.Binding.Binds;

/// <summary>The binding factory of a view: the field and command bindings, drop-downs and the lists of item views.</summary>
public class UIBindFactory : BindFactory
{
    public UIBindFactory(View view) : base(view)
    {
    }

    /// <summary>
    /// Shows the options on the drop-down in list order and keeps its selected index and the observable in step.
    /// The options go in first, so that the index is selected among them rather than clamped on an empty list.
    /// </summary>
    public void BindDropDown(Dropdown dropdown, ObservableProperty<int> property, ObservableList<OptionData> listProperty)
    {
        BindList(dropdown, listProperty);
        TwoWayBind(dropdown, property);
    }

    /// <summary>One item view per item, cloned from the only child of <paramref name="root"/>.</summary>
    public BindViewList<TVm, TView> BindViewList<TVm, [DynamicallyAccessedMembers(View.Kept)] TView>(ObservableList<TVm> list, Transform root)
        where TVm : ViewModel
        where TView : View
    {
        var bind = Take(static _ => new BindViewList<TVm, TView>(null));
        bind.Reset(list, root);
        return Keep(bind);
    }

    /// <summary>Item views over the cells of a recycling list, one per cell object.</summary>
    public BindLoopViewList<TVm, TView> BindViewList<TVm, [DynamicallyAccessedMembers(View.Kept)] TView>(ObservableList<TVm> list, LoopScrollRect root)
        where TVm : ViewModel
        where TView : View
    {
        var bind = Take(static _ => new BindLoopViewList<TVm, TView>(null));
        bind.Reset(list, root);
        return Keep(bind);
    }

    /// <summary>Pairs the children of <paramref name="root"/> with the items by position, once.</summary>
    public BindIpairsViewList<TVm, TView> BindIpairs<TVm, [DynamicallyAccessedMembers(View.Kept)] TView>(ObservableList<TVm> list, Transform root, string pattern)
        where TVm : ViewModel
        where TView : View
    {
        var bind = Take(static _ => new BindIpairsViewList<TVm, TView>(null));
        bind.Reset(list, pattern, root);
        return Keep(bind);
    }
}
