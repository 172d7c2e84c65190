using NVorbis;

namespace Engine.Audio;

/// <summary>Reads Ogg Vorbis files through NVorbis, mono or stereo.</summary>
internal static class OggDecoder
{
    public static AudioClip Decode(byte[] data, string name)
    {
        try
        {
            using var reader = Open(data);
            // Fail makes an InvalidDataException, which the filter below does not list, so this
            // message leaves the method unwrapped.
            if (reader.Channels is not (1 or 2))
                throw Fail(name, $"it has {reader.Channels} channels; only mono and stereo are supported");
            var samples = new List<float>(reader.TotalSamples > 0 ? (int)Math.Min(reader.TotalSamples * reader.Channels, int.MaxValue) : 4096);
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                samples.AddRange(buffer.AsSpan(0, read));
            // Drops an incomplete last frame so the length is a multiple of the channel count: 7
            // stereo samples become 6.
            samples.RemoveRange(samples.Count - samples.Count % reader.Channels, samples.Count % reader.Channels);
            return new AudioClip(name, samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException or NotSupportedException)
        {
            throw Fail(name, ex.Message, ex);
        }
    }

    /// <summary>Channels, sample rate and length in frames, read from the headers (and the last page) alone.</summary>
    public static (int Channels, int SampleRate, int Frames) ReadHeaders(byte[] data, string name)
    {
        try
        {
            using var reader = Open(data);
            if (reader.Channels is not (1 or 2))
                throw Fail(name, $"it has {reader.Channels} channels; only mono and stereo are supported");
            if (reader.TotalSamples <= 0 || reader.TotalSamples > int.MaxValue)
                throw Fail(name, $"its length of {reader.TotalSamples} frames cannot be played");
            return (reader.Channels, reader.SampleRate, (int)reader.TotalSamples);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or EndOfStreamException or IndexOutOfRangeException or NotSupportedException)
        {
            throw Fail(name, ex.Message, ex);
        }
    }

    /// <summary>
    /// The file's first <paramref name="frames"/> frames decoded from its start, as one reader reading on gives them;
    /// null where the file holds fewer or the decoder fails.
    /// </summary>
    public static float[]? TryDecodeFrames(byte[] data, int frames)
    {
        try
        {
            using var reader = Open(data);
            var samples = new float[(long)frames * reader.Channels];
            var count = 0;
            int read;
            while (count < samples.Length && (read = reader.ReadSamples(samples, count, samples.Length - count)) > 0) count += read;
            return count == samples.Length ? samples : null;
        }
        // Whatever the decoder throws, the clip goes on streaming, where its voices meet the fault and say so.
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads from the caller's array without copying it. The caller owns the reader, and disposing
    /// it closes the stream too.
    /// </summary>
    public static VorbisReader Open(byte[] data) => new(new MemoryStream(data, writable: false), closeOnDispose: true);

    private static InvalidDataException Fail(string name, string reason, Exception? inner = null)
        => new($"Ogg Vorbis file '{name}' cannot be decoded: {reason.TrimEnd('.')}.", inner);
}
