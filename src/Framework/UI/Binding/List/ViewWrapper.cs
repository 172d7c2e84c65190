using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Framework.Core;
using Framework.UI.Binding.Observables;
using Framework.UI.Binding.Wrappers;
using Framework.UI.Core;

namespace Framework.UI.Binding.List;

using Log = Framework.Log.Log;

/// <summary>
/// Shows the items of one tag as item views cloned from the content object's only child, the template, which
/// stays hidden in front of them: item i is the content's child i + 1.
/// </summary>
public sealed class ViewWrapper : IBindList<ViewModel>
{
    private readonly Transform _content;
    private readonly View _item;
    private readonly SceneObject _template;
    private readonly int _index;
    private readonly Action<NotifyCollectionChangedAction, ViewModel, int> _bindListFunc;
    private int _tag;

    public ViewWrapper(View view, Transform root, int index)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(root);
        _content = root;
        _item = view;
        Log.Assert(root.ChildCount == 1, "_content.childCount 只能有一个");
        if (root.ChildCount == 0)
            throw new InvalidOperationException($"The list content '{root.SceneObject.Name}' has no child to clone item views from.");
        _template = root.GetChild(0).SceneObject;
        _template.SetActive(false);
        _index = index;
        _bindListFunc = OnListChanged;
    }

    /// <summary>The item views, in list order.</summary>
    public List<View> existViews { get; } = new();

    public int Tag => _tag;

    /// <summary>The wrapper's position among the content's children.</summary>
    public int Index => _index;

    public static int GetTag(object? viewModel) => viewModel is IBindMulView multi ? multi.Tag : 0;

    public void SetTag(int tag) => _tag = tag;

    public Action<NotifyCollectionChangedAction, ViewModel, int> GetBindListFunc() => _bindListFunc;

    [SuppressMessage("Usage", "CA2208:Instantiate argument exceptions correctly", Justification = "List changes call their kind the change type, and the error names it so.")]
    private void OnListChanged(NotifyCollectionChangedAction action, ViewModel viewModel, int index)
    {
        if (GetTag(viewModel) != _tag) return;
        switch (action)
        {
            case NotifyCollectionChangedAction.Add:
                AddItem(index, viewModel);
                break;
            case NotifyCollectionChangedAction.Remove:
                RemoveItem(index);
                break;
            case NotifyCollectionChangedAction.Replace:
                ReplaceItem(index, viewModel);
                break;
            case NotifyCollectionChangedAction.Move:
                break;
            case NotifyCollectionChangedAction.Reset:
                Clear(index);
                break;
            default:
                throw new ArgumentOutOfRangeException("type", action, $"The list change {(int)action} is none of Add, Remove, Replace, Move and Reset.");
        }
    }

    private void AddItem(int index, ViewModel viewModel)
    {
        var view = ListViewFactory.Create(_item.GetType());
        var clone = SceneObject.Instantiate(_template, _content);
        clone.Transform.SetSiblingIndex(index + 1);
        clone.SetActive(true);
        view.SetSceneObject(clone);
        view.SetVm(viewModel);
        view.Show();
        existViews.Insert(index, view);
    }

    /// <summary>The child leaves the content at once, so later positions are right within the same frame; the engine destroys it at the end of the frame.</summary>
    private void RemoveItem(int index)
    {
        existViews[index].Binding.Reset();
        var child = _content.GetChild(index + 1).SceneObject;
        child.Transform.SetParent(null, false);
        SceneObject.Destroy(child);
        existViews.RemoveAt(index);
    }

    /// <summary>Drops the bindings of every item view this wrapper made and takes each out of the content at once, last first.</summary>
    internal void RemoveAll()
    {
        for (var i = existViews.Count - 1; i >= 0; i--)
        {
            var view = existViews[i];
            view.Binding.Reset();
            view.Go.Transform.SetParent(null, false);
            SceneObject.Destroy(view.Go);
        }
        existViews.Clear();
    }

    private void ReplaceItem(int index, ViewModel viewModel) => existViews[index].SetVm(viewModel);

    private void Clear(int itemCount)
    {
        for (var i = Math.Min(itemCount, existViews.Count) - 1; i >= 0; i--) RemoveItem(i);
        existViews.Clear();
    }
}
