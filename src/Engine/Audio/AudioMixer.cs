using Engine.Hosting;

namespace Engine.Audio;

/// <summary>Mixes the playing audio sources into the backend's sound output once per frame.</summary>
public sealed class AudioMixer
{
    internal void Advance(float unscaledDelta, IAudioOutput? output)
    {
    }
}
