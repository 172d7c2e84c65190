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
    public override void Dispose()
    {
        while (CacheStack.Count > 0)
        {
            var obj = CacheStack.Pop();
            OnDispose?.Invoke(obj);
            SceneObject.Destroy(obj);
        }
        GC.SuppressFinalize(this);
    }
}
