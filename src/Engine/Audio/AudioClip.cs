namespace Engine.Audio;

/// <summary>
/// Sound at a sample rate: interleaved float samples decoded whole, or, for a streamed clip (<see cref="Stream"/>),
/// the encoded file, decoded a chunk at a time by each voice that plays it. A streamed clip that loops is decoded
/// whole once, on a worker thread, the first time it plays looping: each pass over a loop would otherwise decode it
/// all again, which costs far more over a game than keeping its samples.
/// </summary>
public sealed class AudioClip
{
    private readonly byte[]? _encoded;
    private readonly int _streamedFrames;

    // Written once by the worker that decodes the clip whole and read by the main thread; the task is the main
    // thread's alone.
    private float[]? _whole;
    private Task? _wholeDecode;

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

    private AudioClip(string name, byte[] encoded, int channels, int sampleRate, int frames, long? damagedAt)
    {
        DamagedAt = damagedAt;
        Name = name;
        Samples = [];
        Channels = channels;
        SampleRate = sampleRate;
        _encoded = encoded;
        _streamedFrames = frames;
    }

    public string Name { get; }

    /// <summary>The decoded samples; empty for a streamed clip.</summary>
    public float[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public int FrameCount => _encoded != null ? _streamedFrames : Samples.Length / Channels;

    /// <summary>True for a clip decoded as it plays.</summary>
    public bool IsStreamed => _encoded != null;

    /// <summary>For a streamed file with a damaged page, the frames before it: playing stops there.</summary>
    internal long? DamagedAt { get; }

    /// <summary>Set once a voice met damage in the streamed file; the clip is silent from then on, without further warnings.</summary>
    internal bool Damaged { get; set; }
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>
    /// A clip over an Ogg Vorbis file that is decoded in chunks while it plays, so loading it costs only reading its
    /// headers. A file whose headers cannot be read throws <see cref="InvalidDataException"/> naming <paramref name="name"/>;
    /// damage further on stops the clip where it is met, with one warning.
    /// </summary>
    public static AudioClip Stream(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        var (channels, rate, frames) = OggDecoder.ReadHeaders(data, name);
        return new AudioClip(name, data, channels, rate, frames, OggPages.SoundFramesBeforeDamage(data));
    }

    /// <summary>
    /// The streamed clip's samples, once its whole decode has landed, exactly as its voices' decoders give them;
    /// null before that, and for good where the file is damaged or the decode failed.
    /// </summary>
    internal float[]? Whole => Volatile.Read(ref _whole);

    /// <summary>The decode started by <see cref="DecodeWholeInBackground"/>, or null before it; main thread.</summary>
    internal Task? WholeDecode => _wholeDecode;

    /// <summary>
    /// Starts decoding a sound streamed clip whole on a worker thread, once; its voices keep decoding their own
    /// windows until it has landed, and then read the whole samples. A damaged file stays streamed, so that it
    /// stops where the damage is met.
    /// </summary>
    internal void DecodeWholeInBackground()
    {
        if (_wholeDecode != null || _encoded == null || DamagedAt != null) return;
        var encoded = _encoded;
        _wholeDecode = Task.Run(() =>
        {
            var samples = OggDecoder.TryDecodeFrames(encoded, _streamedFrames);
            if (samples != null) Volatile.Write(ref _whole, samples);
        });
    }

    /// <summary>A decoder of its own for one voice of a streamed clip.</summary>
    internal StreamCursor OpenCursor() => new(this, _encoded ?? throw new InvalidOperationException($"Clip '{Name}' is decoded whole, not streamed."));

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
