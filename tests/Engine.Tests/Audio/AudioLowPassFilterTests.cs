/*
 * Measures what the low-pass filter does to a sine tone that goes through the real mixer into a
 * capturing output. Speaker puts a source and a filter on one object, Mix advances the loop's
 * mixer and returns interleaved stereo samples, and GainDb turns their level into a gain relative
 * to the source tone. Tests that change a running filter throw away the first output after the
 * change, so that only its settled effect is measured.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioLowPassFilterTests : IDisposable
{
    private const int Rate = 44100;
    private const float Amplitude = 0.5f;

    private readonly TempDir _dir = new();
    private readonly Engine.Hosting.HeadlessHost _host;

    public AudioLowPassFilterTests() => _host = AudioTestKit.StartEngine(_dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    private static (AudioSource Source, AudioLowPassFilter Filter) Speaker(float toneHz)
    {
        var obj = new SceneObject("Music");
        var source = obj.AddComponent<AudioSource>();
        var filter = obj.AddComponent<AudioLowPassFilter>();
        source.Clip = AudioTestKit.Sine(toneHz, 1f, Rate, Amplitude);
        source.Loop = true;
        source.Play();
        return (source, filter);
    }

    /// <summary>Mixes <paramref name="seconds"/> of output in frame-sized pieces, as the loop does.</summary>
    private float[] Mix(float seconds)
    {
        var output = new CaptureOutput(Rate, Rate / 60);
        for (var i = 0; i < (int)(seconds * 60); i++) _host.Loop.Audio.Advance(1 / 60f, output);
        return output.Samples.ToArray();
    }

    /// <summary>
    /// A sine of amplitude 0.5 has an RMS of 0.5 / √2, about 0.354, which counts as 0 dB; a tenth
    /// of that level gives -20 dB. Both channels must agree, as the mono clip feeds them equally.
    /// </summary>
    private static double GainDb(float[] stereo)
    {
        var left = 20 * Math.Log10(AudioTestKit.Rms(stereo, 2, 0) / (Amplitude / Math.Sqrt(2)));
        var right = 20 * Math.Log10(AudioTestKit.Rms(stereo, 2, 1) / (Amplitude / Math.Sqrt(2)));
        Assert.Equal(left, right, 6);
        return left;
    }

    /// <summary>
    /// The lower bound of -200 dB also catches silence, whose gain is minus infinity, so a filter
    /// that mutes everything does not pass as a strong one.
    /// </summary>
    [Theory]
    [InlineData(1000f, 8000f, -200, -20)]
    [InlineData(1000f, 200f, -1, 1)]
    [InlineData(22000f, 8000f, -1, 1)]
    [InlineData(22000f, 200f, -1, 1)]
    public void Low_pass_attenuates_above_the_cutoff_and_passes_below_it(float cutoff, float toneHz, double minDb, double maxDb)
    {
        var (_, filter) = Speaker(toneHz);
        Mix(0.1f);
        filter.CutoffFrequency = cutoff;

        // Discards 0.1 s after the cutoff moves from its default of 5000, so the transition stays
        // out of the measurement.
        Mix(0.1f);
        var gain = GainDb(Mix(0.5f));

        Assert.InRange(gain, minDb, maxDb);
    }

    [Fact]
    public void Disabled_filter_leaves_the_signal_untouched()
    {
        var (_, filter) = Speaker(8000);
        filter.CutoffFrequency = 1000;
        filter.Enabled = false;

        var mixed = Mix(0.2f);

        var clip = AudioTestKit.Sine(8000, 1f, Rate, Amplitude);
        for (var i = 0; i < mixed.Length / 2; i++)
        {
            // Compared without a tolerance: a disabled filter must hand on the very same sample
            // values to both channels.
            Assert.Equal(clip.Samples[i], mixed[2 * i]);
            Assert.Equal(clip.Samples[i], mixed[2 * i + 1]);
        }

        filter.Enabled = true;
        // Skips 2000 values, that is 1000 stereo frames or about 23 ms, while the filter settles;
        // the even number keeps left and right in place.
        Assert.InRange(GainDb(Mix(0.2f)[2000..]), -200, -20);
    }

    [Fact]
    public void Filter_on_another_object_does_not_touch_this_source()
    {
        var source = new SceneObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioTestKit.Sine(8000, 1f, Rate, Amplitude);
        source.Play();
        new SceneObject("Elsewhere").AddComponent<AudioLowPassFilter>().CutoffFrequency = 1000;

        // With the 1000 Hz cutoff applied, this 8000 Hz tone would lose at least 20 dB, so staying
        // within 0.01 dB shows that the filter reaches only sources on its own object.
        Assert.InRange(GainDb(Mix(0.2f)), -0.01, 0.01);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(500f, 500f)]
    [InlineData(96000f, 22000f)]
    public void Cutoff_is_clamped_to_the_audible_range(float set, float expected)
    {
        var filter = new SceneObject("Music").AddComponent<AudioLowPassFilter>();
        Assert.Equal((5000f, 1f), (filter.CutoffFrequency, filter.LowpassResonanceQ));

        filter.CutoffFrequency = set;

        Assert.Equal(expected, filter.CutoffFrequency);
    }
}
