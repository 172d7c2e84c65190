using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Framework.Assets.Pools;

/// <summary>Copies of a template scene object, switched on when handed out and off when returned. Main thread only.</summary>
public class PrefabPool : Pool<SceneObject>
{
    protected readonly SceneObject template;

    public PrefabPool(SceneObject template, int initCount = 1, Action<SceneObject>? onAlloc = null, Action<SceneObject>? onFree = null, Action<SceneObject>? onDispose = null)
        : base(() => SceneObject.Instantiate(template), initCount, onAlloc, onFree, onDispose)
    {
        this.template = template;
    }

    public override SceneObject Allocate()
    {
        var obj = base.Allocate();
        obj.SetActive(true);
        return obj;
    }

    public override void Free(SceneObject obj)
    {
        base.Free(obj);
        obj.SetActive(false);
    }

    /// <summary>Destroys the free copies; copies handed out stay alive.</summary>
    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "base.Dispose, called last, suppresses finalization.")]
    public override void Dispose()
    {
        while (CacheStack.Count > 0)
        {
            var obj = CacheStack.Pop();
            OnDispose?.Invoke(obj);
            SceneObject.Destroy(obj);
        }
        base.Dispose();
    }
}

/// <summary>
/// Copies of a template component's object, made under the template's own parent. With <c>autoActive</c> their objects
/// are switched on when handed out and off when returned; without it the caller decides. Main thread only.
/// </summary>
public class PrefabPool<T> : Pool<T> where T : Component
{
    protected readonly T template;
    protected readonly bool autoActive;

    public PrefabPool(T template, int initCount = 1, Action<T>? onAlloc = null, Action<T>? onFree = null, Action<T>? onDispose = null, bool autoActive = true)
        : base(() => SceneObject.Instantiate(template, template.Transform.Parent), 0, onAlloc, onFree, onDispose)
    {
        this.template = template;
        this.autoActive = autoActive;
        // The first copies are made here rather than by the base constructor, so that they see autoActive.
        InitCount = initCount;
        Init();
    }

    public override T Allocate()
    {
        var obj = base.Allocate();
        if (autoActive) obj.SceneObject.SetActive(true);
        return obj;
    }

    public override void Free(T obj)
    {
        base.Free(obj);
        if (autoActive) obj.SceneObject.SetActive(false);
    }

    /// <summary>Destroys the objects of the free copies; copies handed out stay alive.</summary>
    [SuppressMessage("Usage", "CA1816:Dispose methods should call SuppressFinalize", Justification = "base.Dispose, called last, suppresses finalization.")]
    public override void Dispose()
    {
        while (CacheStack.Count > 0)
        {
            var obj = CacheStack.Pop();
            OnDispose?.Invoke(obj);
            SceneObject.Destroy(obj.SceneObject);
        }
        base.Dispose();
    }
}
