using System.Numerics;
using Engine.Core;
using Framework.Async;

namespace Framework.Assets;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>Assets by key: loads, template instances, scenes and, for remote content, checks and downloads.</summary>
public interface IRes
{
    /// <summary>Completes when the implementation is ready to load.</summary>
    IAsyncResult Init();

    /// <summary>Base address of remote content, for implementations that use one.</summary>
    string? DownloadURL { get; set; }

    IProgressResult<float, T> LoadAssetAsync<T>(string key) where T : class;

    IProgressResult<float, T> InstantiateAsync<T>(string key, Transform? parent = null, bool instantiateInWorldSpace = false) where T : class;

    IProgressResult<float, T> InstantiateAsync<T>(string key, Vector3 position, Quaternion rotation, Transform? parent = null) where T : class;

    IProgressResult<float, SceneObject> InstantiateAsync(string key, Vector3 position, Quaternion rotation, Transform? parent = null);

    IProgressResult<float, SceneObject> InstantiateAsync(string key, Transform? parent = null, bool instantiateInWorldSpace = false);

    IProgressResult<float, Scene> LoadScene(string path, LoadSceneMode loadSceneMode = LoadSceneMode.Single);

    IProgressResult<float, string> CheckDownloadSize();

    IProgressResult<DownloadProgress> DownloadAssets();

    /// <summary>Releases every asset this instance loaded.</summary>
    void Release();

    SceneObject? Instantiate(string key, Transform? parent = null, bool instantiateInWorldSpace = false);

    T? LoadAsset<T>(string key) where T : class;
}
