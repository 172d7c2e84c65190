using Engine.Audio;
using Engine.Content;

namespace Framework.Audio;

/// <summary>
/// Loads audio clips by resource path for <see cref="AudioManager"/>. Main thread only: the engine completes its
/// loads on the main thread, where a path that holds no clip raises an error that the engine reports.
/// </summary>
internal sealed class ClipLoader
{
    private int _generation;

    /// <summary>Starts loading <paramref name="name"/>; <paramref name="onLoaded"/> runs when the clip is there, unless <see cref="Release"/> came first.</summary>
    public void Load(string name, Action<AudioClip> onLoaded)
    {
        var generation = _generation;
        var request = Resources.LoadAsync<AudioClip>(name);
        request.Completed += r =>
        {
            if (generation != _generation) return;
            var clip = r.Asset as AudioClip
                ?? throw new InvalidOperationException($"Audio clip '{name}' could not be loaded: the resource path holds no .wav or .ogg clip.");
            onLoaded(clip);
        };
    }

    /// <summary>Abandons the loads in flight, so that nothing requested before starts playing afterwards.</summary>
    public void Release() => _generation++;
}
