/*
 * Checks playback of audio sources: position and end of clips, pause and stop, one-shots, play on
 * awake, and the samples the mixer produces. Timing tests step the headless host, where each frame
 * advances playback by 1/60 s. Output tests call the mixer's Advance with a capture buffer
 * instead, and playback then follows the number of frames written. Source builds the usual speaker
 * object, and the constructor gives each test case its own engine.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Engine.Hosting.HeadlessHost _host;

    public AudioSourceTests() => _host = AudioTestKit.StartEngine(_dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Leaves PlayOnAwake off by default, so playback begins where a test asks for it.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool playOnAwake = false)
    {
        var source = new SceneObject("Speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// The clip lasts 0.5 s, or 30 frames, and pitch divides that: 15 frames at double pitch, 60 at
    /// half.
    /// </summary>
    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Headless_frames_end_a_clip_after_its_length_at_its_pitch(float pitch, int framesToEnd)
    {
        var source = Source(AudioTestKit.Sine(440, 0.5f, 22050));
        source.Pitch = pitch;
        // Audio must run on real frame time, so a stopped game clock may not hold it back.
        Time.TimeScale = 0;
        source.Play();

        // Stops two frames short, then three more steps go one past the end, which keeps rounding
        // at the exact end out of the result.
        _host.Step(framesToEnd - 2);
        Assert.True(source.IsPlaying);
        Assert.Equal((framesToEnd - 2) / 60f * pitch, source.Time, 3);

        _host.Step(3);
        Assert.False(source.IsPlaying);
        // Ending by itself rewinds the source and takes it off the mixer's active list.
        Assert.Equal(0, source.Time);
        Assert.Equal(0, _host.Loop.Audio.ActiveSourceCount);
    }

    [Fact]
    public void Looping_clip_wraps_and_keeps_playing()
    {
        var source = Source(AudioTestKit.Sine(440, 0.5f, 44100));
        source.Loop = true;
        source.Play();

        _host.Step(45);

        Assert.True(source.IsPlaying);
        // 45 frames are 0.75 s, and less one length of 0.5 s that leaves 0.25 s.
        Assert.Equal(0.25f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var source = Source(AudioTestKit.Sine(440, 1f, 44100));
        source.Play();
        _host.Step(12);

        source.Pause();
        var held = source.Time;
        // Two seconds, longer than the whole clip, so a position that kept running would show.
        _host.Step(120);
        Assert.False(source.IsPlaying);
        Assert.Equal(held, source.Time);

        source.UnPause();
        Assert.True(source.IsPlaying);
        _host.Step(12);
        // 12 frames before the pause and 12 after it make 0.4 s; the paused frames do not count.
        Assert.Equal(0.4f, source.Time, 3);

        // Brings the played total to 64 frames, past the 60 of the clip.
        _host.Step(40);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_restarts_a_playing_or_paused_clip_and_stop_rewinds()
    {
        var source = Source(AudioTestKit.Sine(440, 1f, 44100));
        source.Play();
        _host.Step(30);
        source.Play();
        Assert.Equal(0, source.Time);

        _host.Step(30);
        source.Pause();
        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);

        _host.Step(6);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);

        // A position set while stopped is where Play begins: 0.75 s and six frames give 0.85 s.
        // Play on a running or paused source goes back to 0.
        source.Time = 0.75f;
        source.Play();
        _host.Step(6);
        Assert.Equal(0.85f, source.Time, 3);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_clip_and_end_on_their_own()
    {
        var source = Source(AudioTestKit.Sine(440, 1f, 44100));
        var shortShot = AudioTestKit.Sine(880, 0.1f, 22050);
        var longShot = AudioTestKit.Sine(660, 0.3f, 44100);

        source.PlayOneShot(shortShot);
        source.PlayOneShot(longShot, 0.5f);
        Assert.True(source.IsPlaying);

        // The short shot lasts 6 frames and the long one 18, so after 9 the long one alone keeps
        // IsPlaying true; the clip has not started yet.
        _host.Step(9);
        Assert.True(source.IsPlaying);
        source.Play();
        // 21 frames have now passed and both shots are over. The clip counts from its own Play, 12
        // frames ago, hence 0.2 s.
        _host.Step(12);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);

        source.Pause();
        Assert.False(source.IsPlaying);
        source.UnPause();
        source.Stop();
        Assert.False(source.IsPlaying);

        source.PlayOneShot(shortShot);
        // Five frames are within the 0.1 s of the shot and two more go past it.
        _host.Step(5);
        Assert.True(source.IsPlaying);
        _host.Step(2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_on_the_first_enable_only_and_disable_stops()
    {
        var clip = AudioTestKit.Sine(440, 1f, 44100);
        var obj = new SceneObject("Music");
        // Inactive during setup, so the clip is in place when the first enable happens.
        // PlayOnAwake is not touched here, which tests its default of true.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        Assert.False(source.IsPlaying);

        obj.SetActive(true);
        Assert.True(source.IsPlaying);

        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Enabling again must not restart the clip, since play on awake counts for the first
        // enable only.
        source.Enabled = true;
        Assert.False(source.IsPlaying);

        source.Enabled = false;
        // Playing on a disabled source does not throw; it is refused with a warning that names the
        // object.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(_host.Loop.Console.Contains(LogType.Warning, "'Music'"));

        var held = new SceneObject("Held");
        held.SetActive(false);
        var quiet = held.AddComponent<AudioSource>();
        quiet.Clip = clip;
        quiet.PlayOnAwake = false;
        held.SetActive(true);
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void An_instance_of_a_template_carries_its_settings_and_plays_on_its_own()
    {
        var clip = AudioTestKit.Sine(440, 1f, 44100);
        var template = SceneObject.CreateTemplate("Block");
        var original = template.AddComponent<AudioSource>();
        original.Clip = clip;
        original.Volume = 0.25f;
        original.Loop = true;
        // Out of range on purpose: it is clamped to 256, the value expected on the copy.
        original.Priority = 300;

        var copy = SceneObject.Instantiate(template).GetComponent<AudioSource>()!;

        Assert.Same(clip, copy.Clip);
        Assert.Equal(0.25f, copy.Volume);
        Assert.True(copy.Loop);
        Assert.Equal(256, copy.Priority);
        Assert.True(copy.IsPlaying);
        Assert.False(original.IsPlaying);
        copy.PlayOneShot(clip);
        // A template stays silent even when told to play, and the copy's one-shot does not count
        // as playback of the template.
        original.Play();
        Assert.False(original.IsPlaying);
    }

    [Fact]
    public void No_clip_plays_nothing_and_says_so()
    {
        var source = Source();
        source.Play();
        Assert.False(source.IsPlaying);
        // A missing clip on Play is a warning, whereas a null passed to PlayOneShot is a caller's
        // error and throws.
        Assert.True(_host.Loop.Console.Contains(LogType.Warning, "no clip"));
        Assert.Throws<ArgumentNullException>(() => source.PlayOneShot(null!));
    }

    /// <summary>
    /// The expected level is 0.5 * volume * master, so halving either gives 0.25, and either mute
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, false, 0.5f)]
    [InlineData(0.5f, 1f, false, false, 0.25f)]
    [InlineData(1f, 0.5f, false, false, 0.25f)]
    [InlineData(1f, 1f, true, false, 0f)]
    [InlineData(1f, 1f, false, true, 0f)]
    public void Output_carries_source_volume_mute_and_master_volume(float volume, float master, bool mute, bool masterMuted, float expected)
    {
        var source = Source(AudioTestKit.Constant(0.5f, 44100));
        source.Volume = volume;
        source.Mute = mute;
        var mixer = _host.Loop.Audio;
        mixer.Volume = master;
        mixer.Muted = masterMuted;
        source.Play();
        var output = new CaptureOutput(44100, 256);

        mixer.Advance(1 / 60f, output);

        Assert.Equal(512, output.Samples.Count);
        Assert.All(output.Samples, s => Assert.Equal(expected, s, 5));
        // Position follows the 256 frames written, about 0.0058 s, and not the 1/60 s passed to
        // Advance.
        Assert.Equal(256 / 44100f, source.Time, 5);
    }

    [Fact]
    public void One_shot_volume_scale_and_overlap_add_up_in_the_output()
    {
        var source = Source(AudioTestKit.Constant(0.2f, 44100));
        source.Play();
        source.PlayOneShot(AudioTestKit.Constant(0.4f, 100), 0.5f);
        var output = new CaptureOutput(44100, 200);

        _host.Loop.Audio.Advance(0, output);

        // Frame 50 holds 0.2 + 0.4 * 0.5 = 0.4. By frame 150 the 100-frame shot is over and only
        // the clip's 0.2 remains.
        Assert.Equal(0.4f, output.Samples[2 * 50], 5);
        Assert.Equal(0.2f, output.Samples[2 * 150 + 1], 5);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// Expected pitch is 441 Hz times the source's pitch. A 22050 Hz clip in a 44100 Hz output
    /// moves half a clip frame per output frame, which must not change the tone.
    /// </summary>
    [Theory]
    [InlineData(22050, 44100, 1f, 441)]
    [InlineData(44100, 48000, 1f, 441)]
    [InlineData(44100, 44100, 2f, 882)]
    [InlineData(22050, 44100, 0.5f, 220.5)]
    public void Mixer_resamples_by_rate_ratio_and_pitch(int clipRate, int outputRate, float pitch, double expectedHz)
    {
        var stereo = new float[2 * clipRate];
        for (var i = 0; i < clipRate; i++)
        {
            stereo[2 * i] = 0.5f * MathF.Sin(2 * MathF.PI * 441 * i / clipRate);
            // The right channel is the left inverted, so a mixer that blended the channels would
            // cancel them to silence.
            stereo[2 * i + 1] = -stereo[2 * i];
        }
        var source = Source(new AudioClip("stereo", stereo, 2, clipRate));
        source.Pitch = pitch;
        source.Loop = true;
        source.Play();
        var output = new CaptureOutput(outputRate, outputRate / 4);

        _host.Loop.Audio.Advance(0, output);

        var mixed = output.Samples.ToArray();
        Assert.InRange(AudioTestKit.Frequency(mixed, outputRate, stride: 2), expectedHz * 0.99, expectedHz * 1.01);
        Assert.Equal(0.5 / Math.Sqrt(2), AudioTestKit.Rms(mixed, stride: 2, offset: 1), 2);
        // At any single frame the two sides must still be opposite after interpolation; frame 1000
        // is the sample taken.
        Assert.Equal(-mixed[2 * 1000], mixed[2 * 1000 + 1], 5);
    }

    [Fact]
    public void Settings_are_clamped_to_their_ranges()
    {
        var source = Source();
        source.Volume = 2;
        source.Pitch = -1;
        source.Priority = -5;
        source.SpatialBlend = 3;
        // Out-of-range settings are pulled to the nearest limit without an exception: volume to 1,
        // negative pitch and priority to 0, spatial blend to 1.
        Assert.Equal((1f, 0f, 0, 1f), (source.Volume, source.Pitch, source.Priority, source.SpatialBlend));
        source.Pitch = 10;
        Assert.Equal(3f, source.Pitch);
        _host.Loop.Audio.Volume = -1;
        Assert.Equal(0f, _host.Loop.Audio.Volume);
    }
}
