using Engine.Core;
using Framework.Assets;
using Framework.Async;

namespace Framework.Tests.Assets;

using IAsyncResult = Framework.Async.IAsyncResult;

/// <summary>
/// A resource loader a game might install in place of the engine's resource folder: it serves only the assets put
/// in <see cref="Assets"/>, completes each load at once, fails a load of anything else, and records in
/// <see cref="Calls"/> what it was asked and what each release gave back.
/// </summary>
internal sealed class MapRes : Res
{
    private readonly List<string> _loaded = new();

    public static Dictionary<string, object> Assets { get; } = new();

    public static List<string> Calls { get; } = new();

    public static void Clear()
    {
        Assets.Clear();
        Calls.Clear();
    }

    public override string? DownloadURL { get; set; }

    public override IAsyncResult Init() => AsyncResult.Void();

    public override IProgressResult<float, string> CheckDownloadSize() => ProgressResult<float, string>.Void();

    public override IProgressResult<DownloadProgress> DownloadAssets() => ProgressResult<DownloadProgress>.Void();

    public override T? LoadAsset<T>(string key) where T : class
    {
        Calls.Add("load " + key);
        if (Assets.GetValueOrDefault(key) is not T asset) return null;
        _loaded.Add(key);
        return asset;
    }

    protected override void LoadScene(IProgressPromise<float, Scene> promise, string path, LoadSceneMode loadSceneMode)
        => promise.SetException(new NotSupportedException("MapRes loads no scenes."));

    protected override void loadAssetAsync<T>(string key, IProgressPromise<float, T> promise) where T : class
    {
        Calls.Add("load " + key);
        if (Assets.GetValueOrDefault(key) is not T asset)
        {
            promise.SetException(new KeyNotFoundException($"MapRes holds nothing at '{key}'."));
            return;
        }
        _loaded.Add(key);
        promise.UpdateProgress(1);
        promise.SetResult(asset);
    }

    public override void Release()
    {
        Calls.Add("release " + string.Join(",", _loaded));
        _loaded.Clear();
    }
}
