/*
 * Checks that encoded audio bytes decode to the right samples, channels and rate, and that bad
 * input fails with an error naming the clip. WAV input is generated from Signal through WavWriter
 * and then compared or damaged on purpose, while Ogg input comes from a fixture judged by pitch
 * and loudness. The last test goes through the resource loader and so needs a content folder and a
 * running engine.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipDecodeTests
{
    /// <summary>
    /// Interleaved sines of amplitude 0.8. Channel 0 has 3 cycles over the buffer and channel 1 has
    /// 6 with inverted sign, so swapped or merged channels cannot pass as correct.
    /// </summary>
    private static float[] Signal(int frames, int channels)
    {
        var s = new float[frames * channels];
        for (var i = 0; i < frames; i++)
            for (var c = 0; c < channels; c++)
                s[i * channels + c] = 0.8f * MathF.Sin(2 * MathF.PI * (c + 1) * 3 * i / frames) * (c == 0 ? 1 : -1);
        return s;
    }

    /// <summary>
    /// The tolerance follows the sample format: two quantisation steps for 8 and 16 bits (2/128 and
    /// 2/32768), and none for float, which must come back bit for bit in value.
    /// </summary>
    [Theory]
    [InlineData(8, false, 1, 1 / 64f)]
    [InlineData(8, false, 2, 1 / 64f)]
    [InlineData(16, false, 1, 1 / 16384f)]
    [InlineData(16, false, 2, 1 / 16384f)]
    [InlineData(24, false, 2, 1e-6f)]
    [InlineData(32, false, 1, 1e-6f)]
    [InlineData(32, true, 1, 0f)]
    [InlineData(32, true, 2, 0f)]
    public void Wav_round_trip_keeps_samples_channels_and_rate(int bits, bool floatFormat, int channels, float tolerance)
    {
        var original = Signal(1000, channels);
        var bytes = WavWriter.Write(original, channels, 22050, bits, floatFormat);

        // The upper-case extension is deliberate input: matching must ignore case. The next test
        // passes one without a dot.
        var clip = AudioClip.Decode(bytes, ".WAV", "Audio/round");

        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1000, clip.FrameCount);
        Assert.Equal("Audio/round", clip.Name);
        for (var i = 0; i < original.Length; i++)
            Assert.True(MathF.Abs(original[i] - clip.Samples[i]) <= tolerance, $"sample {i}: wrote {original[i]}, read {clip.Samples[i]}");
    }

    [Fact]
    public void Wav_skips_unknown_chunks_including_odd_sized_padding()
    {
        var plain = WavWriter.Write(Signal(10, 1), 1, 8000, 16, false);
        // Eight bytes of chunk header, three of content and one pad byte. The size field says 3,
        // so a reader that forgets the padding lands one byte early on the next chunk.
        var list = new byte[8 + 3 + 1];
        "LIST"u8.CopyTo(list);
        BinaryPrimitives.WriteInt32LittleEndian(list.AsSpan(4), 3);
        // Offset 36 is the end of the RIFF header (12) and the format chunk (24), so the extra
        // chunk lands just before the data chunk.
        var bytes = plain[..36].Concat(list).Concat(plain[36..]).ToArray();

        var clip = AudioClip.Decode(bytes, "wav", "padded");

        Assert.Equal(10, clip.FrameCount);
        // The plain file has 44 bytes of headers, and ten 16-bit mono frames take the remaining
        // 20.
        Assert.Equal(plain.Length - 44, clip.FrameCount * 2);
    }

    /// <summary>
    /// Each row holds a label for the failure text, the damaged bytes and a phrase the error must
    /// contain.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenWavs()
    {
        // 44 header bytes and 200 data bytes. Cutting at 100 leaves 56 bytes of the promised data;
        // cutting at 36 leaves no data chunk.
        var good = WavWriter.Write(Signal(100, 1), 1, 22050, 16, false);
        // Works on a clone, so one row's damage does not leak into the others. The offsets used
        // below are those of the format chunk's fields.
        byte[] With(Action<byte[]> change)
        {
            var b = (byte[])good.Clone();
            change(b);
            return b;
        }
        return new()
        {
            { "not RIFF", "OggS and so on, nothing like a wave file"u8.ToArray(), "RIFF/WAVE header" },
            { "12-bit", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 12)), "12-bit PCM" },
            { "3 channels", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 3)), "3 channels" },
            { "a-law", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 6)), "sample format is 6" },
            { "wrong block align", With(b => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 4)), "block align is 4" },
            { "truncated", good[..100], "truncated" },
            { "no data", good[..36], "no data chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_names_the_file_and_the_fault(string what, byte[] bytes, string reason)
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, ".wav", "Audio/broken"));
        Assert.Contains("'Audio/broken'", ex.Message);
        Assert.True(ex.Message.Contains(reason, StringComparison.Ordinal), $"{what}: '{ex.Message}' does not say '{reason}'");
    }

    [Fact]
    public void Ogg_fixture_decodes_to_its_two_tones()
    {
        var bytes = File.ReadAllBytes(AudioTestKit.FixturePath("tone.ogg"));

        var clip = AudioClip.Decode(bytes, ".ogg", "Fixtures/tone");

        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.InRange(clip.Length, 0.49f, 0.52f);
        var s = clip.Samples.AsSpan();
        // The left channel carries about 440 Hz and the right about 880 Hz, so the stride of 2 and
        // the offset pick one channel out of the interleaved samples.
        Assert.InRange(AudioTestKit.Frequency(s, 22050, stride: 2, offset: 0), 435, 445);
        Assert.InRange(AudioTestKit.Frequency(s, 22050, stride: 2, offset: 1), 870, 890);
        // A sine's RMS is its amplitude over the square root of 2: about 0.354 for 0.5. Ten
        // percent of slack allows for lossy coding.
        Assert.InRange(AudioTestKit.Rms(s, stride: 2, offset: 0), 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1);
        Assert.InRange(AudioTestKit.Rms(s, stride: 2, offset: 1), 0.25 / Math.Sqrt(2) * 0.9, 0.25 / Math.Sqrt(2) * 1.1);
    }

    [Fact]
    public void Broken_ogg_names_the_file()
    {
        // Starts as a genuine Ogg stream but ends early, whereas the zeros below have no valid
        // start at all.
        var bytes = File.ReadAllBytes(AudioTestKit.FixturePath("tone.ogg"))[..200];
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Decode(bytes, ".ogg", "Audio/cut"));
        Assert.Contains("'Audio/cut'", ex.Message);
        Assert.Throws<InvalidDataException>(() => AudioClip.Decode(new byte[64], ".ogg", "Audio/zeros"));
    }

    [Fact]
    public void Other_extensions_are_refused_by_name()
    {
        var ex = Assert.Throws<NotSupportedException>(() => AudioClip.Decode(new byte[4], ".mp3", "Audio/song"));
        Assert.Contains("'Audio/song'", ex.Message);
    }

    [Fact]
    public void Resources_load_a_wav_from_the_content_folder()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Content", "Audio"));
        File.WriteAllBytes(Path.Combine(dir.Path, "Content", "Audio", "tap.wav"), WavWriter.Write(Signal(441, 1), 1, 44100, 16, false));
        // Started after the file is written. Being declared after the directory, the host is also
        // disposed before it.
        using var host = AudioTestKit.StartEngine(dir.Path);

        var clip = Engine.Content.Resources.Load<AudioClip>("Audio/tap");

        Assert.NotNull(clip);
        // 441 frames at 44100 Hz last 0.01 s. The repeated load must return the same instance, not
        // decode again.
        Assert.Equal(0.01f, clip.Length, 4);
        Assert.Same(clip, Engine.Content.Resources.Load<AudioClip>("Audio/tap"));
    }
}
