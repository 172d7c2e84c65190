using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Framework.Async;

namespace Framework.Assets;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// The result plumbing and template instantiation of <see cref="IRes"/>, written once over a few primitive loads.
/// <see cref="Default"/> is shared; <see cref="Create"/> gives a component its own instance to release on its own.
/// </summary>
public abstract class Res : IRes
{
    // Main thread only, like every load.
    private static IRes? s_default;

    /// <summary>The implementation that <see cref="Create"/> makes.</summary>
    [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public static Type DefaultResType { get; set; } = typeof(ResourcesRes);

    /// <summary>The shared instance, made with <see cref="Create"/> on first use.</summary>
    public static IRes Default => s_default ??= Create();

    /// <summary>A new instance of <see cref="DefaultResType"/>.</summary>
    public static IRes Create()
    {
        if (!typeof(IRes).IsAssignableFrom(DefaultResType))
            throw new InvalidOperationException($"Res.DefaultResType '{DefaultResType.FullName}' does not implement IRes.");
        return (IRes)(Activator.CreateInstance(DefaultResType)
            ?? throw new InvalidOperationException($"Res.DefaultResType '{DefaultResType.FullName}' could not be created."));
    }

    /// <summary>Forgets the shared instance and restores the default implementation, so each test starts afresh.</summary>
    internal static void Reset()
    {
        s_default = null;
        DefaultResType = typeof(ResourcesRes);
    }

    public virtual IProgressResult<float, T> LoadAssetAsync<T>(string key) where T : class
    {
        var promise = new ProgressResult<float, T>(true);
        loadAssetAsync(key, promise);
        return promise;
    }

    public virtual IProgressResult<float, T> InstantiateAsync<T>(string key, Transform? parent = null, bool instantiateInWorldSpace = false) where T : class
        => Typed<T>(InstantiateAsync(key, parent, instantiateInWorldSpace));

    public virtual IProgressResult<float, T> InstantiateAsync<T>(string key, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class
        => Typed<T>(InstantiateAsync(key, position, rotation, parent));

    public virtual IProgressResult<float, SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        return InstantiateLoaded(key, template =>
        {
            var instance = SceneObject.Instantiate(template, parent);
            instance.Transform.LocalPosition = position;
            instance.Transform.LocalRotation = rotation;
            return instance;
        });
    }

    public virtual IProgressResult<float, SceneObject> InstantiateAsync(string key, Transform? parent = null, bool instantiateInWorldSpace = false)
        => InstantiateLoaded(key, template => Place(template, parent, instantiateInWorldSpace));

    public virtual IProgressResult<float, Scene> LoadScene(string path, LoadSceneMode loadSceneMode = LoadSceneMode.Single)
    {
        var promise = new ProgressResult<float, Scene>(false);
        LoadScene(promise, path, loadSceneMode);
        return promise;
    }

    public virtual SceneObject? Instantiate(string key, Transform? parent = null, bool instantiateInWorldSpace = false)
    {
        var template = LoadAsset<SceneObject>(key);
        return template == null ? null : Place(template, parent, instantiateInWorldSpace);
    }

    public abstract IAsyncResult Init();

    public abstract string? DownloadURL { get; set; }

    public abstract T? LoadAsset<T>(string key) where T : class;

    protected abstract void LoadScene(IProgressPromise<float, Scene> promise, string path, LoadSceneMode loadSceneMode);

    public abstract IProgressResult<float, string> CheckDownloadSize();

    public abstract IProgressResult<DownloadProgress> DownloadAssets();

    protected abstract void loadAssetAsync<T>(string key, IProgressPromise<float, T> promise) where T : class;

    public abstract void Release();

    // A fresh copy of the template is made with no parent and then attached, so that "world space" keeps the
    // template's world placement and otherwise its local placement is taken over under the new parent.
    private static SceneObject Place(SceneObject template, Transform? parent, bool instantiateInWorldSpace)
    {
        var instance = SceneObject.Instantiate(template);
        instance.Transform.SetParent(parent, instantiateInWorldSpace);
        return instance;
    }

    // The instance result gets no progress: the load's progress is the template's, not the instance's. Every way
    // the load ends completes the instance result, so a caller waiting for it always hears back.
    private ProgressResult<float, SceneObject> InstantiateLoaded(string key, Func<SceneObject, SceneObject> make)
    {
        var load = new ProgressResult<float, SceneObject>(true);
        var instance = new ProgressResult<float, SceneObject>(true);
        load.Callbackable().OnCallback(r =>
        {
            // A caller that cancelled the instance wants no instance made.
            if (instance.IsDone) return;
            if (r.Exception != null)
            {
                instance.SetException(r.Exception);
                return;
            }
            if (r.Result is not SceneObject template)
            {
                instance.SetException(new InvalidOperationException($"No scene object template at resource path '{key}'."));
                return;
            }
            SceneObject made;
            try
            {
                made = make(template);
            }
            catch (Exception e)
            {
                instance.SetException(new InvalidOperationException($"The template at resource path '{key}' could not be instantiated: {e.Message}", e));
                return;
            }
            instance.SetResult(made);
        });
        loadAssetAsync(key, load);
        return instance;
    }

    private static ProgressResult<float, T> Typed<T>(IProgressResult<float, SceneObject> untyped) where T : class
    {
        var typed = new ProgressResult<float, T>(true);
        var callbacks = untyped.Callbackable();
        callbacks.OnProgressCallback(typed.UpdateProgress);
        callbacks.OnCallback(r =>
        {
            if (r.Exception != null) typed.SetException(r.Exception);
            else typed.SetResult((object?)r.Result?.GetComponent<T>());
        });
        return typed;
    }
}
