/*
 * Checks how the mixer feeds an output that holds looping music about two seconds ahead and sound
 * effects on a separate near queue. The tests start music, call Advance until the far queue is
 * full, and let the output play part of it; most then change or stop the music and check what is
 * heard or still queued. Time moves only through these calls: Advance mixes and Play consumes, so
 * positions can be checked to the frame. Sources share the host's one mixer, so a test that plays
 * two pieces in turn stops the first before starting the second.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

/// <summary>
/// The mixer over an output with a queue ahead: looping music queued seconds ahead and topped up seldom, sound
/// effects on the near queue only while they play, and every change to the music heard at once, with the music going
/// on from the frame the player heard last.
/// </summary>
public sealed class AudioAheadTests : IDisposable
{
    private const int Rate = 44100;
    private const int ClipFrames = 4 * Rate;
    private readonly TempDir _dir = new();
    private readonly Engine.Hosting.HeadlessHost _host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own host and mixer,
    /// with no sources or volume left over from another.
    /// </summary>
    public AudioAheadTests() => _host = AudioTestKit.StartEngine(_dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private AudioMixer Mixer => _host.Loop.Audio;

    /// <summary>A mono clip whose every frame holds its own index over the clip's length, so where a sample came from is read off its value.</summary>
    private static AudioClip Ramp()
    {
        var s = new float[ClipFrames];
        for (var i = 0; i < s.Length; i++) s[i] = i / (float)ClipFrames;
        return new AudioClip("ramp", s, 1, Rate);
    }

    /// <summary>
    /// Starts the clip looping, so the music never ends by itself and the mixer can fill the queue
    /// past the clip's end.
    /// </summary>
    private static AudioSource Music(AudioClip clip)
    {
        var source = Source();
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        return source;
    }

    private static AudioSource Source()
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    /// <summary>
    /// Output frame k must hold the clip position firstFrame + k * step, wrapped at the clip's end
    /// and scaled by the gain. With firstFrame 22050 and step 2, frame 10 comes from clip frame
    /// 22070 and holds 22070 / 176400, about 0.1251.
    /// </summary>
    private static void AssertRamp(float[] heard, int firstFrame, double step, float gain)
    {
        for (var k = 0; k < heard.Length; k++)
        {
            var expected = gain * (float)((firstFrame + k * step) % ClipFrames / ClipFrames);
            // Neighbouring ramp frames differ by 1 / 176400, about 5.7e-6, and still by 1.4e-6 at
            // a quarter of the volume, so music that resumes a single frame off fails here.
            if (Math.Abs(heard[k] - expected) > 1e-6) Assert.Fail($"frame {k} heard {heard[k]}, not {expected} (clip frame {firstFrame + k * step})");
        }
    }

    /// <summary>Frames until the queue ahead is full: the first after a change adds at most half a second, the next the rest.</summary>
    private void Fill(LaneOutput output)
    {
        for (var i = 0; i < 4; i++) Mixer.Advance(1 / 60f, output);
    }

    [Fact]
    public void Music_is_queued_up_to_two_seconds_ahead_half_a_second_in_its_first_frame_and_effects_go_near_only_while_they_play()
    {
        Music(Ramp());
        var effects = Source();
        var output = new LaneOutput();

        Mixer.Advance(1 / 60f, output);
        // Counted after the first frame, so a clear made while the music starts does not matter;
        // from here on, topping up and effects must not clear the queue.
        var clears = output.Clears;
        Assert.Equal(Rate / 2, output.FramesQueued);
        Assert.Equal(0, Mixer.SecondsUntilFed(output));
        Mixer.Advance(1 / 60f, output);
        Assert.Equal(2 * Rate, output.FramesQueued);
        Assert.Empty(output.Near);
        // Feeding is due again when one second is left, so a full queue of two seconds gives a
        // wait of one second.
        Assert.Equal(1.0, Mixer.SecondsUntilFed(output), 6);

        effects.PlayOneShot(AudioTestKit.Constant(0.5f, 100));
        Assert.Equal(0, Mixer.SecondsUntilFed(output));
        Mixer.Advance(1 / 60f, output);
        // The near queue gets one block of 256 stereo frames. The effect fills its first 100, so
        // frame 50 holds 0.5 and frame 200 is silent; the next Advance adds nothing because the
        // effect is over.
        Assert.Equal(2 * 256, output.Near.Count);
        Assert.Equal((0.5f, 0f), (output.Near[2 * 50], output.Near[2 * 200]));
        Mixer.Advance(1 / 60f, output);
        Assert.Equal(2 * 256, output.Near.Count);
        Assert.Equal(2 * Rate, output.FramesQueued);

        // Playing 0.75 s leaves 1.25 s queued, which is 0.25 s above the refill mark; another 0.25
        // s reaches the mark and makes feeding due.
        output.Play(3 * Rate / 4);
        Assert.Equal(0.25, Mixer.SecondsUntilFed(output), 6);
        output.Play(Rate / 4);
        Assert.Equal(0, Mixer.SecondsUntilFed(output));
        Mixer.Advance(1 / 60f, output);
        Assert.Equal(2 * Rate, output.FramesQueued);
        Assert.Equal(1.0, Mixer.SecondsUntilFed(output), 6);

        // Asks for three seconds while only two are queued. With the one second played before,
        // three seconds are heard in all, and the ramp runs through them without a gap or a
        // repeat.
        output.Play(3 * Rate);
        Assert.Equal(clears, output.Clears);
        AssertRamp(output.HeardLeft(), 0, 1, 1);
        Assert.Equal(3 * Rate, output.HeardLeft().Length);
    }

    [Theory]
    [InlineData("volume")]
    [InlineData("master volume")]
    [InlineData("master muted")]
    [InlineData("pitch")]
    [InlineData("pause")]
    [InlineData("an effect on the music's source")]
    public void A_change_to_the_music_is_heard_at_once_and_it_goes_on_from_the_frame_heard_last(string change)
    {
        const int heard = Rate / 2;
        var music = Music(Ramp());
        var output = new LaneOutput();
        Fill(output);
        output.Play(heard);

        // What the music should sound like after the change; cases that leave both values alone
        // expect it to go on exactly as before.
        var (gain, step) = (1f, 1.0);
        switch (change)
        {
            case "volume":
                music.Volume = 0.5f;
                gain = 0.5f;
                break;
            case "master volume":
                Mixer.Volume = 0.25f;
                gain = 0.25f;
                break;
            case "master muted":
                Mixer.Muted = true;
                gain = 0;
                break;
            case "pitch":
                music.Pitch = 2;
                step = 2;
                break;
            case "pause":
                music.Pause();
                // A frame has to run between pause and unpause so that the mixer acts on the
                // pause: the queue empties and no feeding is due until the music goes on.
                Mixer.Advance(1 / 60f, output);
                Assert.Equal(0, output.FramesQueued);
                Assert.Equal(double.PositiveInfinity, Mixer.SecondsUntilFed(output));
                music.UnPause();
                break;
            case "an effect on the music's source":
                music.PlayOneShot(AudioTestKit.Constant(0.5f, 100));
                break;
        }
        Fill(output);
        output.Play(Rate);

        AssertRamp(output.HeardLeft()[..heard], 0, 1, 1);
        AssertRamp(output.HeardLeft(heard), heard, step, gain);
        Assert.Equal(Rate, output.HeardLeft(heard).Length);
        // The effect must come out on the near queue although its source also plays queued music.
        // In the other cases nothing was sent there, and ElementAtOrDefault turns the missing
        // sample into 0.
        Assert.Equal(change == "an effect on the music's source" ? 0.5f : 0f, output.Near.ElementAtOrDefault(2 * 50));
    }

    [Fact]
    public void Streamed_music_moved_back_to_what_was_heard_plays_on_as_the_decoded_clip_does()
    {
        // About 5 s: the decoder's window moves on before the pause, which goes back into what it has decoded, and
        // the faster play after it wraps to the clip's start.
        var file = File.ReadAllBytes(AudioTestKit.FixturePath("music-head.ogg"));
        // By the pause 3.5 s have been mixed (1.5 s played and 2 s queued) but only 2 s heard, so
        // the clip has to go back 1.5 s. Both clips take the same steps, which makes the decoded
        // one the reference for the streamed one.
        float[] Heard(AudioClip clip)
        {
            var music = Music(clip);
            var output = new LaneOutput(clip.SampleRate);
            Fill(output);
            output.Play(3 * clip.SampleRate / 2);
            Fill(output);
            output.Play(clip.SampleRate / 2);
            music.Pause();
            Mixer.Advance(1 / 60f, output);
            music.UnPause();
            music.Pitch = 1.5f;
            Fill(output);
            output.Play(3 * clip.SampleRate);
            music.Stop();
            return output.HeardLeft();
        }

        var streamed = Heard(AudioClip.Stream(file, "music"));
        var decoded = Heard(AudioClip.Decode(file, ".ogg", "music"));

        Assert.Equal(decoded.Length, streamed.Length);
        for (var i = 0; i < decoded.Length; i++)
            if (Math.Abs(decoded[i] - streamed[i]) > 1e-6) Assert.Fail($"frame {i}: streamed {streamed[i]}, decoded {decoded[i]}");
    }

    [Fact]
    public void Stopped_music_leaves_the_queue_at_once_and_nothing_more_is_queued()
    {
        var music = Music(Ramp());
        var output = new LaneOutput();
        Fill(output);
        output.Play(Rate / 2);

        music.Stop();
        Mixer.Advance(1 / 60f, output);

        // Half a second was played, so about 1.5 s of music was still waiting; a single frame
        // after the stop must drop it all.
        Assert.Equal(0, output.FramesQueued);
        Assert.Equal(double.PositiveInfinity, Mixer.SecondsUntilFed(output));
        Assert.Equal(0, Mixer.ActiveSourceCount);
    }

    [Fact]
    public void A_filter_change_on_music_queued_ahead_sounds_as_if_the_filter_had_run_on()
    {
        const int half = Rate / 2;
        var tone = AudioTestKit.Sine(440, 4, Rate);

        // The filter has already run over the two seconds queued when the cutoff changes at frame
        // 22050. To match, its state must return to that frame too, not only the clip position;
        // otherwise the requeued sound would start from the wrong filter memory.
        var ahead = Music(tone);
        var aheadFilter = ahead.SceneObject.AddComponent<AudioLowPassFilter>();
        aheadFilter.CutoffFrequency = 3000;
        var output = new LaneOutput();
        Fill(output);
        output.Play(half);
        aheadFilter.CutoffFrequency = 1500;
        Fill(output);
        output.Play(half);
        ahead.Stop();

        var reference = Music(tone);
        var referenceFilter = reference.SceneObject.AddComponent<AudioLowPassFilter>();
        referenceFilter.CutoffFrequency = 3000;
        // Mixes exactly half a second per Advance with nothing queued ahead, so the cutoff changes
        // at the same frame 22050 without any going back.
        var continuous = new CaptureOutput(Rate, half);
        Mixer.Advance(1 / 60f, continuous);
        referenceFilter.CutoffFrequency = 1500;
        Mixer.Advance(1 / 60f, continuous);

        var heard = output.HeardLeft();
        var worst = 0.0;
        // The captured samples are interleaved stereo, so 2 * i picks the left channel to match
        // HeardLeft.
        for (var i = 0; i < 2 * half; i++) worst = Math.Max(worst, Math.Abs(heard[i] - continuous.Samples[2 * i]));
        Assert.True(worst < 1e-4, $"the requeued music differs from the continuously filtered one by up to {worst:F4}");
    }
}
