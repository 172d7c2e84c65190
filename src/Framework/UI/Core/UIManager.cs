using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Engine.Content;
using Engine.Core;
using Engine.UI;
using Framework.Assets;
using Framework.Async;
using Framework.Core;
using Framework.Execution;

namespace Framework.UI.Core;

using Log = Framework.Log.Log;

/// <summary>
/// The screen stack: creates views from their templates, stacks them on the root canvas by level, keeps the open
/// views in opening order with the one open instance of each single view class, and closes and disposes them.
/// Main thread only; creation runs as a frame-loop coroutine.
/// </summary>
public sealed class UIManager : ManagerBase<UIManager, UIAttribute, Type>
{
    public const string RootName = "UIRoot";

#pragma warning disable IDE1006 // names the design documents give these members
    private readonly List<View> openedViews = new();
    private readonly Dictionary<Type, View> openedSingleViews = new();
#pragma warning restore IDE1006
    private IRes? _res;
    private Canvas? _canvas;

    /// <summary>The canvas of "UIRoot"; every open view's object is its child.</summary>
    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("UIManager.Init has not run: there is no root canvas yet.");

    public IReadOnlyList<View> OpenedViews => openedViews;

    /// <summary>
    /// Takes the canvas of the scene object "UIRoot" and keeps that object across scene loads. When the scene has
    /// no such object, one is made from the template registered at the resource path "UIRoot".
    /// </summary>
    public override void Init()
    {
        var root = SceneObject.Find(RootName) ?? InstantiateRoot();
        _canvas = root.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"The scene object \"{RootName}\" has no Canvas; the UI manager places every view on it.");
        SceneObject.DontDestroyOnLoad(root);
        _res = Framework.Assets.Res.Create();
    }

    /// <summary>Registers a view class under its own type when it carries a <see cref="UIAttribute"/>.</summary>
    public override void CheckType([DynamicallyAccessedMembers(ClassData.Kept)] Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.GetCustomAttributes(typeof(UIAttribute), false) is [UIAttribute attribute, ..])
            ClassDataMap[type] = new ClassData(attribute, type);
    }

    public IProgressResult<float, View> OpenAsync<[DynamicallyAccessedMembers(View.Kept)] T>(ViewModel? viewModel) where T : View => OpenAsync(typeof(T), viewModel);

    /// <summary>Opens a view; the result's own callbacks run after the view is sorted, shown and registered.</summary>
    public IProgressResult<float, View> OpenAsync([DynamicallyAccessedMembers(View.Kept)] Type type, ViewModel? viewModel)
    {
        ArgumentNullException.ThrowIfNull(type);
        // The caller's result completes only after the open step, whichever of its callback holders a caller uses.
        var result = new ProgressResult<float, View>();
        var creation = new ProgressResult<float, View>();
        var callbacks = creation.Callbackable();
        callbacks.OnProgressCallback(result.UpdateProgress);
        callbacks.OnCallback(r =>
        {
            if (r.Exception != null)
            {
                result.SetException(r.Exception);
                return;
            }
            try
            {
                Open(type, r.Result);
            }
            catch (Exception e)
            {
                result.SetException(e);
                return;
            }
            result.SetResult(r.Result);
        });
        if (openedSingleViews.TryGetValue(type, out var open) && open.Go.IsDestroyed)
        {
            // An object destroyed by other means (a scene without the root, an explicit destroy) is no longer open.
            openedSingleViews.Remove(type);
            openedViews.Remove(open);
        }
        else if (open != null)
        {
            creation.UpdateProgress(1f);
            creation.SetResult(open);
            return result;
        }
        Executors.RunOnCoroutine(Create(type, viewModel, creation), creation);
        return result;
    }

    public IProgressResult<float, View> CreateView<[DynamicallyAccessedMembers(View.Kept)] T>(ViewModel? viewModel) where T : View => CreateView(typeof(T), viewModel);

    /// <summary>Creates a hidden view that is neither stacked, parented nor registered.</summary>
    public IProgressResult<float, View> CreateView([DynamicallyAccessedMembers(View.Kept)] Type type, ViewModel? viewModel)
    {
        ArgumentNullException.ThrowIfNull(type);
        var result = new ProgressResult<float, View>();
        Executors.RunOnCoroutine(Create(type, viewModel, result), result);
        return result;
    }

    public View? Get(Type type) => openedSingleViews.GetValueOrDefault(type);

    public T? Get<T>() where T : View => Get(typeof(T)) as T;

    public void Close(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.IsSingle)
        {
            Close(ReflectionHelper.GetCLRType(view));
            return;
        }
        if (openedViews.Remove(view)) view.Dispose();
    }

    public void Close<T>() where T : View => Close(typeof(T));

    public void Close(Type type)
    {
        if (!openedSingleViews.Remove(type, out var view)) return;
        openedViews.Remove(view);
        view.Dispose();
    }

    public void CloseAll()
    {
        foreach (var view in openedViews.ToArray()) view.Dispose();
        openedViews.Clear();
        openedSingleViews.Clear();
    }

    /// <summary>Puts the view's object on the canvas above every open view of its level or lower and below any higher one.</summary>
    public void Sort(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var canvas = Canvas.Transform;
        Transform? lowestHigher = null;
        foreach (var other in openedViews)
        {
            if (other.UILevel <= view.UILevel || other.Go.IsDestroyed) continue;
            var t = other.Go.Transform;
            if (t.Parent != canvas) continue;
            if (lowestHigher == null || t.GetSiblingIndex() < lowestHigher.GetSiblingIndex()) lowestHigher = t;
        }
        var own = view.Go.Transform;
        own.SetParent(canvas, false);
        own.SetAsLastSibling();
        if (lowestHigher != null) own.SetSiblingIndex(lowestHigher.GetSiblingIndex());
    }

    private static SceneObject InstantiateRoot()
    {
        var template = Resources.Load<SceneObject>(RootName)
            ?? throw new InvalidOperationException($"There is no scene object \"{RootName}\" and no template registered at the resource path \"{RootName}\".");
        var root = SceneObject.Instantiate(template);
        root.Name = RootName;
        return root;
    }

    private void Open(Type type, View view)
    {
        Sort(view);
        view.Show();
        if (!openedViews.Contains(view)) openedViews.Add(view);
        if (view.IsSingle) openedSingleViews[type] = view;
    }

    private IEnumerator Create([DynamicallyAccessedMembers(View.Kept)] Type type, ViewModel? viewModel, ProgressResult<float, View> result)
    {
        var res = _res ?? throw new InvalidOperationException("UIManager.Init has not run: views cannot be loaded yet.");
        if (GetClassData(type)?.Attribute is not UIAttribute attribute)
            throw new InvalidOperationException($"View class {type.FullName} is not registered: it needs a [UI(path)] attribute and UIManager.CheckType must have seen it.");
        if (ReflectionHelper.CreateInstance(type) is not View view)
            throw new InvalidOperationException($"Class {type.FullName} carries [UI(\"{attribute.Path}\")] but is not a View.");
        var path = attribute.Path;
        var load = res.LoadAssetAsync<SceneObject>(path);
        while (!load.IsDone)
        {
            result.UpdateProgress(load.Progress);
            yield return null;
        }
        var template = load.Exception == null ? load.Result : null;
        if (template == null)
        {
            result.UpdateProgress(1f);
            Log.Error($"Not found the window path = \"{path}\".");
            result.SetException(new FileNotFoundException(path));
            yield break;
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = template.Name;
        view.SetSceneObject(obj);
        view.SetVm(viewModel);
        view.Visible(false);
        result.UpdateProgress(1f);
        result.SetResult(view);
    }
}
