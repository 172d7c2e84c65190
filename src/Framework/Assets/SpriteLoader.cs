using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Rendering;
using Framework.Async;
using Framework.Execution;

namespace Framework.Assets;

/// <summary>Loads sprites by resource path over its own <see cref="IRes"/>, keeping them until <see cref="Release"/>.</summary>
public class SpriteLoader
{
    private static SpriteLoader? s_default;

    private readonly List<IProgressResult<float, Sprite>> _spriteAssets = new();
    private readonly IRes _res = Res.Create();

    /// <summary>The shared loader. Main thread only.</summary>
    public static SpriteLoader Default => s_default ??= new SpriteLoader();

    /// <summary>Forgets the shared loader, so each test starts afresh.</summary>
    internal static void Reset() => s_default = null;

    public IProgressResult<float, Sprite> LoadSpriteAsync(string path)
    {
        var promise = new ProgressResult<float, Sprite>(false);
        Executors.RunOnCoroutineNoReturn(LoadSpriteAsync(path, promise));
        return promise;
    }

    /// <summary>Splits at the last "/" into the folder part and the name part; without "/" the name part is empty.</summary>
    public static (string Path, string Name) ParsePath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.LastIndexOf('/');
        return slash < 0 ? (path, "") : (path[..slash], path[(slash + 1)..]);
    }

    /// <summary>Sprites load only asynchronously; the synchronous form finds none.</summary>
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "The loader's synchronous form sits beside its asynchronous one and is called on the loader the same way.")]
    public Sprite? LoadSprite(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return null;
    }

    public void Release()
    {
        _res.Release();
        _spriteAssets.Clear();
    }

    // The whole path is the resource key: a sprite file is addressed by its folder and its name together.
    [SuppressMessage("Performance", "CA1859:Use concrete types when possible for improved performance", Justification = "The loader only produces the result, so it sees it through the producer's side.")]
    private IEnumerator LoadSpriteAsync(string path, IProgressPromise<float, Sprite> promise)
    {
        var load = _res.LoadAssetAsync<Sprite>(path);
        while (!load.IsDone)
        {
            promise.UpdateProgress(load.Progress);
            yield return null;
        }
        _spriteAssets.Add(load);
        promise.SetResult((object?)(load.Exception == null ? load.Result : null));
    }
}
