using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// Mixes the playing audio sources into the backend's stereo output, resampling each clip by its pitch and the ratio
/// of its rate to the output's. Where the output has a queue ahead (<see cref="IAudioOutput.Ahead"/>), looping main
/// clips (the music) are mixed into it seconds ahead and every other sound into the near queue only while it plays,
/// so a frame loop with only music playing needs a frame about once a second; any change to what is queued ahead (a
/// pause, a stop, a volume, a pitch or a filter) drops its unheard part and mixes it again from the point the player
/// has heard, so the change is heard at once. Without an output (headless, no sound card) every source still
/// advances by the frame's real time, silently, so playback ends when it would have been heard to end. Runs on the
/// main thread; buffers grow only when an output asks for more frames than ever before.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The rate voices advance at when there is no output.</summary>
    public const int SilentSampleRate = 44100;

    // How far ahead looping clips are queued, and the level below which the queue needs a frame to top it up: above
    // it the frame loop may sleep, and a frame as late as the longest idle wait still leaves frames queued. Every
    // frame fills the queue up, so an idle loop tops it up about once a second, except that the first frame of the
    // music and the frame of each change to it add at most half a second, so that they stay short; the next frame
    // fills the rest.
    private const double AheadSeconds = 2;
    private const double AheadRefillSeconds = 1;
    private const double AheadFrameSeconds = 0.5;

    // Output frames mixed and filtered as they were heard, and dropped, before the point a looping clip is queued
    // again from, so that its filter goes on from the memory continuous play gave it instead of clicking from
    // silence; the cutoffs sound is muffled with (hundreds of Hz and up) forget their start well within them.
    private const int WarmFrames = 2048;

    private const int ChunkFrames = 4096;

    private readonly List<AudioSource> _sources = new();
    private List<AheadTrack> _ahead = new();
    private List<AheadTrack> _previous = new();
    private float[] _mix = new float[2 * ChunkFrames];
    private float[] _voice = new float[2 * ChunkFrames];
    private double _silentCarry;
    private float _volume = 1f;
    private float _aheadMaster;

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

    private float MasterGain => Muted ? 0f : _volume;

    internal void Add(AudioSource source) => _sources.Add(source);

    /// <summary>
    /// Real seconds until <paramref name="output"/> runs short of what the mixer gave it, if nothing changes: none
    /// while a sound plays on the near queue, which is fed every frame; while only looping clips play on the queue
    /// ahead, the time until it falls to its refill level; never while nothing sounds or there is no output.
    /// </summary>
    public double SecondsUntilFed(IAudioOutput? output)
    {
        if (output == null) return double.PositiveInfinity;
        var lane = output.Ahead;
        var aheadPlaying = false;
        foreach (var s in _sources)
        {
            if (s.SoundsNear(mainQueuedAhead: lane != null)) return 0;
            aheadPlaying |= s.MainLoops && !s.IsPaused;
        }
        if (lane == null || !aheadPlaying) return double.PositiveInfinity;
        return Math.Max(0, lane.FramesQueued / (double)output.SampleRate - AheadRefillSeconds);
    }

    internal void Advance(float unscaledDelta, IAudioOutput? output)
    {
        if (output == null)
        {
            AdvanceSilently(unscaledDelta);
        }
        else if (output.Ahead is { } lane)
        {
            FeedAhead(lane, output.SampleRate);
            if (AnySoundsNear()) MixNear(output, mainQueuedAhead: true);
        }
        else
        {
            MixNear(output, mainQueuedAhead: false);
        }
        for (var i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (s.HasVoices) continue;
            s.InMixer = false;
            _sources[i] = _sources[^1];
            _sources.RemoveAt(_sources.Count - 1);
        }
    }

    private bool AnySoundsNear()
    {
        foreach (var s in _sources)
            if (s.SoundsNear(mainQueuedAhead: true)) return true;
        return false;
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

    private void MixNear(IAudioOutput output, bool mainQueuedAhead)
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
            if (mainQueuedAhead && s.MainLoops) s.RenderOneShots(voice, frames, rate);
            else s.Render(voice, frames, rate);
            s.ActiveFilter?.Process(voice, frames, rate);
            AddInto(mix, voice, s.Gain);
        }
        Finish(mix);
        output.Write(mix);
    }

    /// <summary>Tops the queue ahead up towards its length, after queuing it again where anything in it changed.</summary>
    private void FeedAhead(IAudioLane lane, int rate)
    {
        var changed = AheadChanged();
        if (changed) Requeue(lane, rate);
        if (!AnyAheadPlaying()) return;
        var wanted = (int)(AheadSeconds * rate) - lane.FramesQueued;
        if (changed) wanted = Math.Min(wanted, (int)(AheadFrameSeconds * rate));
        for (var left = wanted; left > 0; left -= ChunkFrames)
        {
            var frames = Math.Min(left, ChunkFrames);
            var mix = _mix.AsSpan(0, 2 * frames);
            var voice = _voice.AsSpan(0, 2 * frames);
            mix.Clear();
            foreach (var t in _ahead)
            {
                if (t.Key.Paused) continue;
                voice.Clear();
                t.Key.Source.RenderMain(voice, frames, rate);
                t.Key.Filter?.Process(voice, frames, rate, ref t.Memory);
                AddInto(mix, voice, t.Key.Gain);
            }
            Finish(mix);
            lane.Write(mix);
        }
    }

    private bool AnyAheadPlaying()
    {
        foreach (var t in _ahead)
            if (!t.Key.Paused) return true;
        return false;
    }

    /// <summary>Whether the looping clips, or anything about them that shapes their sound, differ from those queued ahead.</summary>
    private bool AheadChanged()
    {
        var n = 0;
        foreach (var s in _sources)
        {
            if (!s.MainLoops) continue;
            if (n == _ahead.Count || _ahead[n].Key != AheadKey.Of(s)) return true;
            n++;
        }
        return n != _ahead.Count || MasterGain != _aheadMaster;
    }

    /// <summary>
    /// Drops what the queue ahead holds unheard and moves each looping clip that carried on back by as much, to the
    /// point the player has heard, then takes the looping clips as they are now; the next top-up mixes from there.
    /// </summary>
    private void Requeue(IAudioLane lane, int rate)
    {
        // The count comes from the drop itself: the device may take frames up to the moment of the drop.
        var unheard = lane.Clear();
        (_previous, _ahead) = (_ahead, _previous);
        foreach (var t in _previous)
            if (!t.Key.Paused && t.Key.Source.MainVoice == t.Key.Voice) t.Key.Source.RewindMain(unheard, t.Step);
        foreach (var s in _sources)
        {
            if (!s.MainLoops) continue;
            var track = new AheadTrack(AheadKey.Of(s), s.MainStep(rate));
            if (track.Key is { Filter: not null, Paused: false } && Carried(track) is { } before) Warm(track, before, rate);
            _ahead.Add(track);
        }
        _previous.Clear();
        _aheadMaster = MasterGain;
    }

    /// <summary>The track the same voice was queued ahead with before, filtered by the same filter.</summary>
    private AheadTrack? Carried(AheadTrack track)
    {
        foreach (var t in _previous)
            if (t.Key.Source == track.Key.Source && t.Key.Voice == track.Key.Voice && t.Key.Filter == track.Key.Filter) return t;
        return null;
    }

    private void Warm(AheadTrack track, AheadTrack before, int rate)
    {
        var voice = _voice.AsSpan(0, 2 * WarmFrames);
        voice.Clear();
        track.Key.Source.RenderMainBehind(voice, WarmFrames, before.Step);
        track.Key.Filter!.Process(voice, WarmFrames, rate, before.Key.Cutoff, before.Key.Q, ref track.Memory);
    }

    private static void AddInto(Span<float> mix, ReadOnlySpan<float> voice, float gain)
    {
        if (gain == 0) return;
        for (var i = 0; i < mix.Length; i++) mix[i] += voice[i] * gain;
    }

    private void Finish(Span<float> mix)
    {
        var master = MasterGain;
        for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i] * master, -1f, 1f);
    }

    /// <summary>What shapes a looping clip's sound on the queue ahead; the queue is mixed again when any of it changes.</summary>
    private readonly record struct AheadKey(AudioSource Source, int Voice, float Gain, float Pitch, bool Paused, AudioLowPassFilter? Filter, float Cutoff, float Q)
    {
        public static AheadKey Of(AudioSource s)
        {
            var f = s.ActiveFilter;
            return new AheadKey(s, s.MainVoice, s.Gain, s.Pitch, s.IsPaused, f, f?.CutoffFrequency ?? 0, f?.LowpassResonanceQ ?? 0);
        }
    }

    /// <summary>A looping clip on the queue ahead: how it was queued, the clip frames it moved on by per output frame, and its filter's memory there.</summary>
    private sealed class AheadTrack(AheadKey key, double step)
    {
        public AheadKey Key { get; } = key;
        public double Step { get; } = step;
        public AudioLowPassFilter.Memory Memory;
    }
}
