/*
 * Times one engine step while sound is mixed into a backend that plays nothing. Setup starts a
 * looping, filtered tone, adds idle block sources and runs 120 frames so that the measured ones
 * are warm. Frame triggers a short tone on every third call when there are blocks, then steps the
 * loop, which reaches the output through SoundBackend.
 */
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Benchmarks.Audio;

/// <summary>
/// One engine frame with sound: a looping music source through a low-pass filter and a few block sounds
/// mixed into a 44.1 kHz output that takes a 60th of a second per frame.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private EngineLoop _loop = null!;
    private AudioSource[] _blocks = null!;
    private AudioClip _tock = null!;
    private int _frame;

    [Params(1, 8)]
    public int Sources { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new SoundBackend(), new EngineOptions { ContentRoot = Path.GetTempPath() });
        var music = new SceneObject("Music");
        var source = music.AddComponent<AudioSource>();
        // 4 s at 22050 Hz is 88200 samples holding 880 whole cycles of 220 Hz, so the loop wraps
        // without a jump.
        source.Clip = Tone(220, 22050, 4f);
        source.Loop = true;
        source.Play();
        music.AddComponent<AudioLowPassFilter>().CutoffFrequency = 1000;
        _tock = Tone(620, 44100, 0.08f);
        // Sources counts the music too, so 1 gives an empty array and 8 gives seven blocks.
        _blocks = new AudioSource[Sources - 1];
        for (var i = 0; i < _blocks.Length; i++)
        {
            _blocks[i] = new SceneObject("Block").AddComponent<AudioSource>();
            _blocks[i].PlayOnAwake = false;
        }
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _loop.Dispose();

    [Benchmark]
    public void Frame()
    {
        // The length test comes first to avoid a modulo by zero. The index uses the counter after
        // its increment: with seven blocks, counts 0, 3 and 6 play blocks 1, 4 and 0.
        if (_blocks.Length > 0 && _frame++ % 3 == 0) _blocks[_frame % _blocks.Length].PlayOneShot(_tock);
        _loop.Step(1 / 60f);
    }

    private static AudioClip Tone(float hz, int rate, float seconds)
    {
        var s = new float[(int)(rate * seconds)];
        for (var i = 0; i < s.Length; i++) s[i] = 0.3f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        return new AudioClip("tone", s, 1, rate);
    }

    private sealed class SoundBackend : IPlatformBackend, IAudioOutput
    {
        public int ScreenWidth => 1080;
        public int ScreenHeight => 1920;
        public bool CloseRequested => false;
        public ITextMeasurer TextMeasurer { get; } = new ApproximateTextMeasurer();
        public IAudioOutput AudioOutput => this;
        public int SampleRate => 44100;
        /// <summary>
        /// 44100 / 60 = 735, which matches the 1/60 s step in Frame; change the three together.
        /// </summary>
        public int FramesWanted => 735;
        public float LastSample { get; private set; }
        public void PollInput(InputState input) { }
        public void Present(DrawList drawList) { }
        public void Write(ReadOnlySpan<float> interleaved) => LastSample = interleaved[^1];
    }
}
