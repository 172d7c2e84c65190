/*
 * Turns the bytes of a WAV file into an AudioClip of interleaved floats. Decode walks the chunks
 * from the start, remembers the format fields from the fmt chunk and hands the first data chunk to
 * Convert, which validates those fields and scales the samples. The format must therefore come
 * before the data, and nothing after the data chunk is read. Every rejection goes through Fail as
 * an InvalidDataException that names the file.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads RIFF/WAVE files: integer PCM of 8, 16, 24 or 32 bits and 32-bit IEEE float, mono or stereo.</summary>
internal static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(byte[] data, string name)
    {
        var span = data.AsSpan();
        if (span.Length < 12 || !Tag(span, 0, "RIFF") || !Tag(span, 8, "WAVE"))
            throw Fail(name, "it does not start with a RIFF/WAVE header");

        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        var sampleRate = 0;
        var haveFormat = false;
        var pos = 12;
        // A chunk needs 8 bytes of tag and size, so a shorter tail ends the walk.
        while (pos + 8 <= span.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(span[(pos + 4)..]);
            var body = pos + 8;
            if (Tag(span, pos, "fmt "))
            {
                if (size < 16 || body + 16 > span.Length) throw Fail(name, $"its fmt chunk is {size} bytes, shorter than 16");
                format = BinaryPrimitives.ReadUInt16LittleEndian(span[body..]);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 12)..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 14)..]);
                if (format == FormatExtensible)
                {
                    // The extensible form keeps its real format code in the first two bytes of the
                    // sub-format at offset 24, so 26 bytes of the body must be present.
                    if (size < 40 || body + 26 > span.Length) throw Fail(name, "its extensible fmt chunk is too short to name a sub-format");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(span[(body + 24)..]);
                }
                haveFormat = true;
            }
            else if (Tag(span, pos, "data"))
            {
                if (!haveFormat) throw Fail(name, "its data chunk comes before any fmt chunk");
                // The comparison runs in 64 bits, so a size above int.MaxValue is refused here and
                // the cast below cannot overflow.
                if (size > span.Length - body)
                    throw Fail(name, $"its data chunk declares {size} bytes but only {span.Length - body} follow (the file is truncated)");
                return Convert(span.Slice(body, (int)size), format, channels, sampleRate, bits, blockAlign, name);
            }
            // Chunks start at even offsets and the size leaves out the pad byte: a 5-byte body
            // moves the position on by 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw Fail(name, haveFormat ? "it has no data chunk" : "it has no fmt chunk");
    }

    private static AudioClip Convert(ReadOnlySpan<byte> pcm, ushort format, ushort channels, int sampleRate, ushort bits, ushort blockAlign, string name)
    {
        if (channels is not (1 or 2)) throw Fail(name, $"it has {channels} channels; only mono and stereo are supported");
        if (sampleRate <= 0) throw Fail(name, $"its sample rate is {sampleRate}");
        var valid = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits == 32,
            _ => throw Fail(name, $"its sample format is {format}; only PCM (1) and IEEE float (3) are supported"),
        };
        if (!valid) throw Fail(name, $"it has {bits}-bit {(format == FormatPcm ? "PCM" : "float")} samples; supported are 8, 16, 24 and 32-bit PCM and 32-bit float");
        var bytesPerSample = bits / 8;
        // With channels and bits already checked, this equality also keeps blockAlign from being
        // zero in the division below.
        if (blockAlign != bytesPerSample * channels)
            throw Fail(name, $"its block align is {blockAlign} but {channels} channel(s) of {bits} bits need {bytesPerSample * channels}");

        // Integer division ignores an incomplete last frame: 10 bytes at a block align of 4 give 2
        // frames.
        var frames = pcm.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by their negative full scale, so the lowest value becomes -1
            // and the highest stays just under 1. 8-bit samples are unsigned around 128: 0 gives
            // -1 and 255 about 0.992. For 24 bits the sbyte cast carries the sign: bytes 00 00 80
            // give -8388608, thus -1. Float samples pass through unscaled.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => (s[0] | s[1] << 8 | (sbyte)s[2] << 16) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return new AudioClip(name, samples, channels, sampleRate);
    }

    /// <summary>
    /// Compares four bytes with an ASCII tag, case and spaces included; false when fewer than four
    /// bytes remain.
    /// </summary>
    private static bool Tag(ReadOnlySpan<byte> span, int at, string tag)
    {
        if (at + 4 > span.Length) return false;
        for (var i = 0; i < 4; i++)
            if (span[at + i] != tag[i]) return false;
        return true;
    }

    private static InvalidDataException Fail(string name, string reason) => new($"WAV file '{name}' cannot be decoded: {reason}.");
}
