/*
 * Loads assets through the engine's Resources, at once or in a coroutine that polls the request
 * once per frame, and records each one found in one list. Release unloads what the list holds and
 * empties it, so it ends the use of everything loaded through this instance, whoever asked for it.
 * The instantiating methods of Res reach this code through loadAssetAsync and LoadAsset.
 */
using System.Collections;
using Engine.Content;
using Engine.Core;
using Framework.Async;
using Framework.Execution;

namespace Framework.Assets;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>Assets from the engine's resource folder, by resource path; nothing is remote, so nothing is downloaded.</summary>
public class ResourcesRes : Res
{
    private readonly List<object> _handles = new();

    public override string? DownloadURL { get; set; }

    /// <summary>The assets loaded and not yet released.</summary>
    public IReadOnlyList<object> Handles => _handles;

    public override IAsyncResult Init() => AsyncResult.Void();

    public override IProgressResult<float, string> CheckDownloadSize() => ProgressResult<float, string>.Void();

    public override IProgressResult<DownloadProgress> DownloadAssets() => ProgressResult<DownloadProgress>.Void();

    /// <summary>
    /// Thrown out of the public LoadScene call itself, not set on the promise.
    /// </summary>
    protected override void LoadScene(IProgressPromise<float, Scene> promise, string path, LoadSceneMode loadSceneMode)
        => throw new NotImplementedException($"ResourcesRes cannot load scene '{path}' by path; scenes load by build index through SceneManager.");

    public override T? LoadAsset<T>(string key) where T : class
    {
        var asset = Resources.Load<T>(key);
        if (asset != null) _handles.Add(asset);
        return asset;
    }

    protected override void loadAssetAsync<T>(string key, IProgressPromise<float, T> promise) where T : class
        => Executors.RunOnCoroutineNoReturn(Loading(key, promise));

    public override void Release()
    {
        foreach (var handle in _handles) Resources.UnloadAsset(handle);
        _handles.Clear();
    }

    private IEnumerator Loading<T>(string key, IProgressPromise<float, T> promise) where T : class
    {
        var request = Resources.LoadAsync<T>(key);
        while (!request.IsDone)
        {
            promise.UpdateProgress(request.Progress);
            yield return null;
        }
        // The loop ends without reporting the last step, so completion is told here.
        promise.UpdateProgress(1);
        if (request.Asset is T asset)
        {
            // Recorded before the listeners hear of it, so that a listener that fails cannot keep it from release.
            _handles.Add(asset);
            promise.SetResult(asset);
        }
        else
        {
            // A missing or wrongly typed asset is a null result, not an exception;
            // InstantiateLoaded in Res turns it into one.
            promise.SetResult((object?)null);
        }
    }
}
