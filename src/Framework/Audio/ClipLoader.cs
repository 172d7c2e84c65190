using Engine.Audio;
using Engine.Core;
using Framework.Assets;

namespace Framework.Audio;

/// <summary>
/// Loads audio clips by name for <see cref="AudioManager"/> through its own instance of the framework's resource
/// loader, so a game that installs its own loader is served by it and the manager can release its clips on its own.
/// Main thread only, like every load.
/// </summary>
internal sealed class ClipLoader
{
    private readonly IRes _res;
    private int _generation;

    public ClipLoader(IRes res)
    {
        ArgumentNullException.ThrowIfNull(res);
        _res = res;
    }

    /// <summary>
    /// Starts loading <paramref name="name"/>; <paramref name="onLoaded"/> runs when the clip is there, unless
    /// <see cref="Release"/> came first. A clip that cannot be loaded is reported as an unhandled error through the
    /// engine and leaves the channel as it was; nothing is raised into the loader, which may be completing inside
    /// this very call.
    /// </summary>
    public void Load(string name, Action<AudioClip> onLoaded)
    {
        var generation = _generation;
        _res.LoadAssetAsync<AudioClip>(name).Callbackable().OnCallback(r =>
        {
            if (generation != _generation) return;
            if (r.Result is { } clip)
            {
                onLoaded(clip);
                return;
            }
            var reason = r.Exception?.Message ?? "the resource path holds no .wav or .ogg clip.";
            Debug.LogException(new InvalidOperationException($"Audio clip '{name}' could not be loaded: {reason}", r.Exception));
        });
    }

    /// <summary>Abandons the loads in flight, so that nothing requested before starts playing afterwards, and releases the clips loaded so far.</summary>
    public void Release()
    {
        _generation++;
        _res.Release();
    }
}
