using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> from a scene object through the engine's <see cref="AudioMixer"/>: one
/// main clip (with pause, loop and seeking) plus any number of overlapping one-shots. Playback follows
/// real time, not the time scale. Disabling the source or its object stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private int _priority = 128;

    private readonly List<Voice> _oneShots = new();
    [NonSerialized] private Voice _main;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _paused;
    [NonSerialized] private bool _wasEnabled;

    /// <summary>The clip that <see cref="Play"/> plays. Changing it stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _main = default;
            MainVoice++;
        }
    }

    /// <summary>Starts over from the beginning when the main clip ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Starts the clip when the source is enabled for the first time.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Gain from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed from 0 to 3; it raises or lowers the pitch with the speed.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Importance from 0 (most) to 256 (least), carried for the channels that manage sources.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 is flat 2D sound, 1 fully positional; carried, the mixer plays every source flat.</summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the main clip or a one-shot is audible: false while paused and once everything has ended.</summary>
    public bool IsPlaying => !_paused && (_playing || _oneShots.Count > 0);

    /// <summary>The main clip's playback position in seconds.</summary>
    public float Time
    {
        get => _clip == null ? 0f : (float)(_main.Position / _clip.SampleRate);
        set
        {
            if (_clip == null) return;
            _main = new Voice(_clip, 1f, Math.Clamp((double)value, 0, _clip.Length) * _clip.SampleRate);
            MainVoice++;
        }
    }

    [field: NonSerialized]
    internal bool InMixer { get; set; }

    /// <summary>True while the mixer has to keep this source: something is playing or paused.</summary>
    internal bool HasVoices => _playing || _oneShots.Count > 0;

    internal bool IsPaused => _paused;

    /// <summary>
    /// Counts the main clip's voices: it changes whenever the voice is replaced or ended (a play, a stop, a new clip or
    /// start time), so the mixer tells a voice queued ahead that carried on from one that was cut off.
    /// </summary>
    internal int MainVoice { get; private set; }

    /// <summary>
    /// Whether the main clip may be queued far ahead of the frames: a looping clip sounds until the game tells it
    /// otherwise, so what it plays next is known.
    /// </summary>
    internal bool MainLoops => _playing && Loop;

    /// <summary>Whether anything sounds that the near queue carries: every voice, or only the one-shots where the looping main clip is queued ahead.</summary>
    internal bool SoundsNear(bool mainQueuedAhead) => !_paused && (_oneShots.Count > 0 || (_playing && !(mainQueuedAhead && Loop)));

    /// <summary>
    /// Plays the clip: a playing or paused clip restarts from the beginning, a stopped one starts at
    /// <see cref="Time"/> (0 unless it was moved).
    /// </summary>
    public void Play()
    {
        if (!CanPlay(nameof(Play))) return;
        if (_clip == null)
        {
            Debug.LogWarning($"AudioSource on '{Name}' has no clip to play.", this);
            return;
        }
        var start = _playing || _paused ? 0 : _main.Position;
        _main = new Voice(_clip, 1f, start);
        MainVoice++;
        _playing = true;
        _paused = false;
        Register();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at <paramref name="volumeScale"/> times the source volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay(nameof(PlayOneShot))) return;
        _oneShots.Add(new Voice(clip, Math.Max(0f, volumeScale)));
        Register();
    }

    /// <summary>Holds everything playing where it is, until <see cref="UnPause"/>.</summary>
    public void Pause()
    {
        if (HasVoices) _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Stops the clip and every one-shot; the next <see cref="Play"/> starts at the beginning.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _main.Position = 0;
        MainVoice++;
        _oneShots.Clear();
    }

    protected internal override void OnEnable()
    {
        if (_wasEnabled) return;
        _wasEnabled = true;
        if (PlayOnAwake && _clip != null && !_playing) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Adds this source's sound for <paramref name="frames"/> output frames into <paramref name="stereo"/>, unscaled by its volume.</summary>
    internal void Render(Span<float> stereo, int frames, int outputRate)
    {
        RenderMain(stereo, frames, outputRate);
        RenderOneShots(stereo, frames, outputRate);
    }

    /// <summary>Adds the main clip's sound for <paramref name="frames"/> output frames into <paramref name="stereo"/>.</summary>
    internal void RenderMain(Span<float> stereo, int frames, int outputRate)
    {
        if (_playing && Loop && _main.Clip.IsStreamed) _main.Clip.DecodeWholeInBackground();
        if (_playing && !_main.MixInto(stereo, frames, MainStep(outputRate), Loop)) EndMain();
    }

    /// <summary>Clip frames the main clip moves on by per output frame.</summary>
    internal double MainStep(int outputRate) => _playing ? Step(_main.Clip, outputRate) : 0;

    /// <summary>
    /// Moves the main clip back by <paramref name="frames"/> output frames mixed at <paramref name="step"/>, across
    /// its start to its end: the frames were queued ahead and dropped unheard, so they are played again.
    /// </summary>
    internal void RewindMain(double frames, double step)
    {
        if (!_playing || _main.Clip.FrameCount == 0) return;
        var n = _main.Clip.FrameCount;
        var position = (_main.Position - frames * step) % n;
        _main.Position = position < 0 ? position + n : position;
    }

    /// <summary>
    /// Adds the main clip's sound of the <paramref name="frames"/> output frames before its position, mixed at
    /// <paramref name="step"/>, into <paramref name="stereo"/>, and leaves the position where it is.
    /// </summary>
    internal void RenderMainBehind(Span<float> stereo, int frames, double step)
    {
        if (!_playing) return;
        var position = _main.Position;
        RewindMain(frames, step);
        _main.MixInto(stereo, frames, step, loop: true);
        _main.Position = position;
    }

    /// <summary>Adds the one-shots' sound for <paramref name="frames"/> output frames into <paramref name="stereo"/>.</summary>
    internal void RenderOneShots(Span<float> stereo, int frames, int outputRate)
    {
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            var alive = v.MixInto(stereo, frames, Step(v.Clip, outputRate), loop: false);
            if (alive) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    /// <summary>Advances playback by <paramref name="frames"/> output frames without producing sound.</summary>
    internal void Skip(double frames, int outputRate)
    {
        if (_playing && !_main.Skip(frames, Step(_main.Clip, outputRate), Loop)) EndMain();
        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var v = _oneShots[i];
            if (v.Skip(frames, Step(v.Clip, outputRate), loop: false)) _oneShots[i] = v;
            else _oneShots.RemoveAt(i);
        }
    }

    /// <summary>The filter that shapes this source's sound now, if any.</summary>
    internal AudioLowPassFilter? ActiveFilter
    {
        get
        {
            var f = SceneObject.GetComponent<AudioLowPassFilter>();
            return f != null && f.IsActiveAndEnabled ? f : null;
        }
    }

    internal float Gain => Mute ? 0f : _volume;

    private double Step(AudioClip clip, int outputRate) => _pitch * clip.SampleRate / (double)outputRate;

    private void EndMain()
    {
        _playing = false;
        _main.Position = 0;
        MainVoice++;
    }

    private void Register()
    {
        if (InMixer) return;
        InMixer = true;
        SceneObject.Loop!.Audio.Add(this);
    }

    private bool CanPlay(string call)
    {
        if (SceneObject.IsTemplate)
        {
            Debug.LogWarning($"AudioSource on the template '{Name}' cannot {call}; play the source of an instance.", this);
            return false;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"AudioSource on '{Name}' cannot {call} while it or its object is disabled.", this);
            return false;
        }
        return true;
    }
}
