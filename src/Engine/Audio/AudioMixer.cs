using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// Mixes the playing audio sources into the backend's stereo output once per frame, resampling each clip
/// by its pitch and the ratio of its rate to the output's. Without an output (headless, no sound card)
/// every source still advances by the frame's real time, silently, so playback ends when it would have
/// been heard to end. Runs on the main thread; buffers grow only when an output asks for more frames
/// than ever before.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The rate voices advance at when there is no output.</summary>
    public const int SilentSampleRate = 44100;

    private readonly List<AudioSource> _sources = new();
    private float[] _mix = new float[2 * 4096];
    private float[] _voice = new float[2 * 4096];
    private double _silentCarry;
    private float _volume = 1f;

    /// <summary>Master gain from 0 to 1, applied after all sources are mixed.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the output while every source keeps playing.</summary>
    public bool Muted { get; set; }

    /// <summary>The sources that are playing or paused now.</summary>
    public int ActiveSourceCount => _sources.Count;

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Advance(float unscaledDelta, IAudioOutput? output)
    {
        if (output == null) AdvanceSilently(unscaledDelta);
        else MixInto(output);
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.HasVoices) continue;
            s.InMixer = false;
            _sources[i] = _sources[^1];
            _sources.RemoveAt(_sources.Count - 1);
        }
    }

    private void AdvanceSilently(float unscaledDelta)
    {
        var exact = unscaledDelta * (double)SilentSampleRate + _silentCarry;
        // Whole frames only, as an output would take them; the remainder carries to the next frame.
        var frames = Math.Floor(exact + 1e-6);
        _silentCarry = exact - frames;
        if (frames <= 0) return;
        foreach (var s in _sources)
            if (!s.IsPaused) s.Skip(frames, SilentSampleRate);
    }

    private void MixInto(IAudioOutput output)
    {
        var frames = output.FramesWanted;
        if (frames <= 0) return;
        var rate = output.SampleRate;
        if (_mix.Length < 2 * frames)
        {
            _mix = new float[2 * frames];
            _voice = new float[2 * frames];
        }
        var mix = _mix.AsSpan(0, 2 * frames);
        var voice = _voice.AsSpan(0, 2 * frames);
        mix.Clear();
        foreach (var s in _sources)
        {
            if (s.IsPaused) continue;
            voice.Clear();
            s.Render(voice, frames, rate);
            s.ActiveFilter?.Process(voice, frames, rate);
            var gain = s.Gain;
            if (gain == 0) continue;
            for (var i = 0; i < mix.Length; i++) mix[i] += voice[i] * gain;
        }
        var master = Muted ? 0f : _volume;
        for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i] * master, -1f, 1f);
        output.Write(mix);
    }
}
