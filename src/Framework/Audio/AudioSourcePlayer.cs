/*
 * Wraps one engine source so that the pool can set it up, start it and reuse it once it stops.
 * Members reach the source through a property that throws after Dispose, so a player kept beyond
 * its removal from the pool fails with a clear error.
 */
using Engine.Audio;
using Engine.Core;

namespace Framework.Audio;

/// <summary>One pooled non-positional source of <see cref="AudioManager"/>'s multiple-sound channel.</summary>
public sealed class AudioSourcePlayer
{
    private AudioSource? _audioSource;

    public AudioSourcePlayer(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        _audioSource = audioSource;
    }

    public bool IsPlaying => Source.IsPlaying;

    public int Priority
    {
        get => Source.Priority;
        set => Source.Priority = value;
    }

    public float Volume
    {
        get => Source.Volume;
        set => Source.Volume = value;
    }

    public bool Mute
    {
        get => Source.Mute;
        set => Source.Mute = value;
    }

    private AudioSource Source => _audioSource ?? throw new ObjectDisposedException(nameof(AudioSourcePlayer), "This pooled audio player was disposed; take another one from the pool.");

    public bool IsSameClip(AudioClip clip) => ReferenceEquals(Source.Clip, clip);

    /// <summary>
    /// Compares the clip's own name; without a clip the left side is null and no actual name
    /// matches.
    /// </summary>
    public bool IsSameClip(string name) => Source.Clip?.Name == name;

    /// <summary>Sets what the next <see cref="Play"/> plays, always flat (non-positional).</summary>
    public void SetParams(AudioClip clip, bool isLoop, float speed)
    {
        var source = Source;
        source.Clip = clip;
        source.Loop = isLoop;
        source.Pitch = speed;
        source.SpatialBlend = 0f;
    }

    public void Play() => Source.Play();

    public void Stop() => Source.Stop();

    public void Release() => Source.Clip = null;

    public void Dispose()
    {
        // Reads the field, not the throwing property, so a second call does nothing.
        if (_audioSource == null) return;
        Release();
        // Takes the whole object along, which AudioManager creates for this one player.
        SceneObject.Destroy(_audioSource.SceneObject);
        _audioSource = null;
    }
}
