namespace Engine.Audio;

/// <summary>Decoded sound: interleaved float samples at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip '{name}' must be mono or stereo.");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}' needs a positive sample rate.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' has {samples.Length} samples, which is not a whole number of {channels}-channel frames.", nameof(samples));
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => Samples.Length / Channels;
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>
    /// Decodes a WAV (PCM 8, 16, 24 or 32 bit, or 32-bit float) or Ogg Vorbis file, chosen by
    /// <paramref name="extension"/> (".wav" or ".ogg"). Malformed data throws <see cref="InvalidDataException"/>
    /// naming <paramref name="name"/>.
    /// </summary>
    public static AudioClip Decode(byte[] data, string extension, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(extension);
        return extension.TrimStart('.').ToLowerInvariant() switch
        {
            "wav" => WavDecoder.Decode(data, name),
            "ogg" => OggDecoder.Decode(data, name),
            _ => throw new NotSupportedException($"Audio '{name}' has the extension '{extension}'; only .wav and .ogg can be decoded."),
        };
    }
}
