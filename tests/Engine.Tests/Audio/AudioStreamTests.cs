using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioStreamTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Engine.Hosting.HeadlessHost _host;
    private readonly byte[] _tone = File.ReadAllBytes(AudioTestKit.FixturePath("tone.ogg"));

    public AudioStreamTests() => _host = AudioTestKit.StartEngine(_dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Plays a clip from <paramref name="start"/> seconds and records <paramref name="frames"/> output frames at the clip's own rate.</summary>
    private float[] Play(AudioClip clip, int frames, bool loop = false, float start = 0)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Time = start;
        source.Play();
        var output = new CaptureOutput(clip.SampleRate, frames);
        _host.Loop.Audio.Advance(0, output);
        source.Stop();
        return output.Samples.ToArray();
    }

    [Fact]
    public void A_streamed_clip_knows_its_format_without_decoding_and_plays_the_decoded_samples()
    {
        var decoded = AudioClip.Decode(_tone, ".ogg", "tone");
        var streamed = AudioClip.Stream(_tone, "tone");

        Assert.True(streamed.IsStreamed);
        Assert.Empty(streamed.Samples);
        Assert.Equal((decoded.Channels, decoded.SampleRate, decoded.FrameCount), (streamed.Channels, streamed.SampleRate, streamed.FrameCount));
        // Longer than the clip, so every decoder window is crossed and the end is reached.
        var frames = decoded.FrameCount + 500;
        Assert.Equal(Play(decoded, frames), Play(streamed, frames));
        Assert.Equal(Play(decoded, 3000, start: 0.3f), Play(streamed, 3000, start: 0.3f));
    }

    [Fact]
    public void A_looping_streamed_clip_starts_again_from_its_first_frame()
    {
        var decoded = AudioClip.Decode(_tone, ".ogg", "tone");
        var n = decoded.FrameCount;
        var once = Play(decoded, n);

        var looped = Play(AudioClip.Stream(_tone, "tone"), 3 * n, loop: true);

        // Only the last frame of each pass differs: a stream does not blend it into the first frame.
        for (var pass = 0; pass < 3; pass++)
            for (var i = 0; i < 2 * (n - 1); i++)
                Assert.Equal(once[i], looped[pass * 2 * n + i]);
    }

    [Fact]
    public async Task A_looping_streamed_clip_is_decoded_whole_once_and_plays_on_from_those_samples_as_from_its_decoder()
    {
        var file = File.ReadAllBytes(AudioTestKit.FixturePath("music-head.ogg"));
        var decoded = AudioClip.Decode(file, ".ogg", "music");
        var n = decoded.FrameCount;
        var once = Play(decoded, n);
        var clip = AudioClip.Stream(file, "music");
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        var output = new CaptureOutput(clip.SampleRate, n / 3);

        // A third of the clip from its own decoder, then the rest of three passes from the whole samples once they are there.
        _host.Loop.Audio.Advance(0, output);
        await clip.WholeDecode!.WaitAsync(TestContext.Current.CancellationToken);
        Assert.Equal(decoded.Samples, clip.Whole);
        output.FramesWanted = 3 * n - n / 3;
        _host.Loop.Audio.Advance(0, output);
        source.Stop();

        var looped = output.Samples;
        Assert.Equal(2 * 3 * n, looped.Count);
        for (var pass = 0; pass < 3; pass++)
            for (var i = 0; i < 2 * (n - 1); i++)
                if (once[i] != looped[pass * 2 * n + i]) Assert.Fail($"pass {pass}, sample {i}: {looped[pass * 2 * n + i]}, not {once[i]}");
    }

    [Fact]
    public void A_streamed_clip_played_once_is_not_decoded_whole()
    {
        var clip = AudioClip.Stream(_tone, "tone");

        Play(clip, clip.FrameCount + 100);

        Assert.Null(clip.WholeDecode);
        Assert.Null(clip.Whole);
    }

    [Fact]
    public void Damage_part_way_stops_the_stream_there_with_one_warning_and_the_game_goes_on()
    {
        var music = File.ReadAllBytes(AudioTestKit.FixturePath("music-head.ogg"));
        var pages = PageStarts(music);
        var damaged = (byte[])music.Clone();
        // The fifth of six pages becomes garbage; the headers before it and the last page after it stay readable.
        for (var i = pages[4] + 40; i < pages[5] - 40; i++) damaged[i] = (byte)(i * 37);
        var clip = AudioClip.Stream(damaged, "Audio/damaged");
        // Where the last sound page ends, as its header says.
        var sound = (int)BitConverter.ToInt64(music, pages[3] + 6);
        var good = Play(AudioClip.Decode(music, ".ogg", "Audio/whole"), sound);

        var mixed = Play(clip, 2 * sound, loop: true);
        _host.Step(5);
        var again = Play(clip, 1000, loop: true);

        Assert.Single(_host.Loop.Console.Snapshot(), e => e.Type == LogType.Warning && e.Text.Contains("Audio/damaged"));
        Assert.Equal(good, mixed.AsSpan(0, good.Length).ToArray());
        Assert.All(mixed.Skip(good.Length), s => Assert.Equal(0f, s));
        Assert.All(again, s => Assert.Equal(0f, s));
        // Decoded whole, the file would play on past its damage.
        Assert.Null(clip.Whole);
    }

    private static List<int> PageStarts(byte[] ogg)
    {
        var starts = new List<int>();
        for (var i = 0; i + 4 <= ogg.Length; i++)
            if (ogg.AsSpan(i, 4).SequenceEqual("OggS"u8)) starts.Add(i);
        return starts;
    }

    [Fact]
    public void A_file_whose_headers_cannot_be_read_is_refused_by_name()
    {
        var ex = Assert.Throws<InvalidDataException>(() => AudioClip.Stream(_tone[..200], "Audio/cut"));
        Assert.Contains("Audio/cut", ex.Message);
    }
}
