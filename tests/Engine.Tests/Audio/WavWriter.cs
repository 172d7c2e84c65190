/*
 * Builds a complete WAV file in memory: a fixed 44-byte header, then the samples in the order
 * given. The header sizes and the sample loop both depend on bytesPerSample, so they must change
 * together.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Writes RIFF/WAVE bytes the way common tools do, for round trips through the decoder.</summary>
internal static class WavWriter
{
    public static byte[] Write(float[] interleaved, int channels, int rate, int bits, bool floatFormat)
    {
        var bytesPerSample = bits / 8;
        var dataSize = interleaved.Length * bytesPerSample;
        // 44 bytes are 12 for the RIFF header, 24 for the format chunk and 8 for the data chunk
        // header.
        var buf = new byte[44 + dataSize];
        var s = buf.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format code 3 means IEEE float and 1 means integer PCM.
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)(floatFormat ? 3 : 1));
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bytesPerSample);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bytesPerSample));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (var i = 0; i < interleaved.Length; i++)
        {
            var at = s[(44 + i * bytesPerSample)..];
            var v = Math.Clamp(interleaved[i], -1f, 1f);
            switch (bits)
            {
                case 32 when floatFormat: BinaryPrimitives.WriteSingleLittleEndian(at, v); break;
                // 8-bit WAV samples are unsigned around 128: -1 gives 0, 0 gives 128, and 1 gives
                // 256, which is clamped to 255.
                case 8: at[0] = (byte)Math.Clamp(Math.Round(v * 128 + 128), 0, 255); break;
                case 16: BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case 24:
                    var i24 = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    // The low three bytes go out in little-endian order; -0.5 becomes -4194304,
                    // stored as 00 00 C0.
                    at[0] = (byte)i24;
                    at[1] = (byte)(i24 >> 8);
                    at[2] = (byte)(i24 >> 16);
                    break;
                // Integer 32-bit samples land here, since the first case needs floatFormat. The
                // double constant keeps the clamp exact; a float cannot hold int.MaxValue.
                default: BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
            }
        }
        return buf;
    }
}
