using Engine.Core;

namespace Framework.Assets.Pools;

/// <summary>
/// Copies of one template per key: the given factory names a key's template once, and each new object is a copy of
/// it. Objects are switched on when handed out and off when returned. Main thread only.
/// </summary>
public class PrefabPoolWithKey<K, V> : PoolWithKey<K, V> where K : notnull where V : Component
{
    protected readonly Dictionary<K, V> key2Component;

    public PrefabPoolWithKey(Func<K, V> factory, Action<V>? onAlloc = null, Action<V>? onFree = null, Action<V>? onDispose = null)
        : this(factory ?? throw new ArgumentNullException(nameof(factory)), new Dictionary<K, V>(), onAlloc, onFree, onDispose)
    {
    }

    private PrefabPoolWithKey(Func<K, V> factory, Dictionary<K, V> templates, Action<V>? onAlloc, Action<V>? onFree, Action<V>? onDispose)
        : base(key => SceneObject.Instantiate(TemplateOf(factory, templates, key)), onAlloc, onFree, onDispose)
    {
        key2Component = templates;
    }

    public override V Allocate(K key)
    {
        var obj = base.Allocate(key);
        obj.SceneObject.SetActive(true);
        return obj;
    }

    public override void Free(K key, V obj)
    {
        base.Free(key, obj);
        obj.SceneObject.SetActive(false);
    }

    private static V TemplateOf(Func<K, V> factory, Dictionary<K, V> templates, K key)
    {
        if (templates.TryGetValue(key, out var template)) return template;
        template = factory(key) ?? throw new InvalidOperationException($"The template factory gave no template for key '{key}'.");
        templates[key] = template;
        return template;
    }
}
