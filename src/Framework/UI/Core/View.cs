using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;
using Engine.UI;
using Framework.Assets;
using Framework.Async;
using Framework.Core;
using Framework.UI.Binding.Binds;

namespace Framework.UI.Core;

using Log = Framework.Log.Log;

/// <summary>
/// A screen, dialog or list item: a plain object attached to one instance of its template. It finds its controls
/// through <see cref="TransformPath"/> fields, shows and hides through a canvas group, binds to a view model and
/// destroys its object when disposed. Main thread only.
/// </summary>
[DynamicallyAccessedMembers(Kept)]
public abstract class View : ICustomRes
{
    /// <summary>What a view class keeps in a trimmed build: its constructors, to be created by type, and its fields, filled by path.</summary>
    public const DynamicallyAccessedMemberTypes Kept = ReflectionHelper.Constructors | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // Derived from the classes alone, so it never needs resetting; filled from the main thread.
#pragma warning disable IDE1006 // names the design documents give these members
    private static readonly Dictionary<Type, List<(FieldInfo Field, string Path)>> _type2TransPath = new();
#pragma warning restore IDE1006

    private readonly List<View> _subViews = new();
    private CanvasGroup? _canvasGroup;
    private SceneObject? _go;

    protected View()
    {
        Binding = new UIBindFactory(this);
        Res = Framework.Assets.Res.Create();
    }

    /// <summary>Raised once while the view is disposed.</summary>
    public event Action? OnDestroy;

    /// <summary>The object the view is attached to.</summary>
    public SceneObject Go => _go ?? throw new InvalidOperationException($"View {GetType().Name} has no scene object yet; SetSceneObject must run first.");

    public ViewModel? ViewModel { get; private set; }

    public UIBindFactory Binding { get; }

    public IRes Res { get; }

    public virtual UILevel UILevel => UILevel.Common;

    public virtual bool IsSingle => true;

    public IReadOnlyList<View> SubViews => _subViews;

    public virtual IRes GetRes() => Res;

    public virtual void Start()
    {
    }

    public virtual void OnShow()
    {
    }

    public virtual void OnHide()
    {
    }

    public virtual void OnClose()
    {
    }

    public void SetSceneObject(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _go = obj;
        _canvasGroup = obj.GetComponent<CanvasGroup>() ?? obj.AddComponent<CanvasGroup>();
        SetComponent();
        Start();
    }

    public void SetComponent()
    {
        var go = Go;
        foreach (var (field, path) in TransformPathsOf(GetType()))
        {
            try
            {
                var child = go.Transform.Find(path)
                    ?? throw new InvalidOperationException($"View {GetType().Name}.{field.Name}: no child at path \"{path}\" under \"{go.Name}\".");
                field.SetValue(this, field.FieldType == typeof(SceneObject) ? child.SceneObject : ComponentNamed(child.SceneObject, field.FieldType.Name));
            }
            catch (Exception e)
            {
                Log.Error(e);
                Debug.LogError(path + " not found", go);
            }
        }
    }

    public void SetVm(ViewModel? vm)
    {
        if (vm == null || ReferenceEquals(vm, ViewModel)) return;
        ViewModel = vm;
        Binding.Reset();
        Res.Release();
        OnVmChange();
    }

    public void Visible(bool flag)
    {
        var group = _canvasGroup ?? throw new InvalidOperationException($"View {GetType().Name} has no scene object yet; SetSceneObject must run first.");
        group.Interactable = flag;
        group.Alpha = flag ? 1f : 0f;
        group.BlocksRaycasts = flag;
    }

    public void Show()
    {
        Visible(true);
        OnShow();
    }

    public void Hide()
    {
        Visible(false);
        OnHide();
    }

    public void Close() => UIManager.Ins.Close(this);

    public void Dispose()
    {
        Visible(false);
        OnHide();
        Res.Release();
        OnClose();
        foreach (var sub in _subViews.ToArray()) sub.OnClose();
        Binding.Reset();
        OnDestroy?.Invoke();
        ViewModel?.OnViewDestroy();
        SceneObject.Destroy(_go);
    }

    public void AddSubView(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        view.OnDestroy += () => RemoveSubView(view);
        view.Go.Transform.SetParent(Go.Transform, false);
        _subViews.Add(view);
    }

    public IProgressResult<float, View> AddSubView([DynamicallyAccessedMembers(View.Kept)] Type type, ViewModel? viewModel)
    {
        var result = UIManager.Ins.CreateView(type, viewModel);
        result.Callbackable().OnCallback(r =>
        {
            if (r.Exception == null && r.Result is { } view) AddSubView(view);
        });
        return result;
    }

    public IProgressResult<float, View> AddSubView<[DynamicallyAccessedMembers(Kept)] T>(ViewModel? viewModel) where T : View => AddSubView(typeof(T), viewModel);

    public void RemoveSubView(View view) => _subViews.Remove(view);

    public T? GetSubView<T>() where T : View
    {
        foreach (var sub in _subViews)
            if (sub is T typed) return typed;
        return null;
    }

    /// <summary>Binds the controls to the new <see cref="ViewModel"/>; the previous bindings are already cleared.</summary>
    protected abstract void OnVmChange();

    /// <summary>The cached (field, path) table of a view class; empty until a view of the class was attached.</summary>
    internal static IReadOnlyList<(FieldInfo Field, string Path)>? CachedTransformPaths(Type type) => _type2TransPath.GetValueOrDefault(type);

    private static List<(FieldInfo Field, string Path)> TransformPathsOf([DynamicallyAccessedMembers(View.Kept)] Type type)
    {
        if (_type2TransPath.TryGetValue(type, out var cached)) return cached;
        var list = new List<(FieldInfo, string)>();
        foreach (var field in type.GetFields(FieldFlags))
            if (field.GetCustomAttribute<TransformPath>() is { } attribute) list.Add((field, attribute.Path));
        _type2TransPath[type] = list;
        return list;
    }

    private static Component? ComponentNamed(SceneObject obj, string typeName)
    {
        foreach (var component in obj.Components)
            if (component.GetType().Name == typeName) return component;
        return null;
    }
}
