/*
 * Plays sound through sources that are created in Awake or on demand and then reused. The play
 * methods that take a clip name only ask the loader for it; the source is chosen and started in
 * the load callback, so sound may begin after the call has returned. Stop methods act on what is
 * playing at that moment and do not cancel a pending load, which only Dispose does through the
 * loader's Release. Awake has to run before the other members are used, because it creates the
 * loader and the two fixed sources.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Framework.Assets;
using Framework.Core;

namespace Framework.Audio;

/// <summary>
/// Plays clips, loaded by name through its own instance of the framework's resource loader, through four channels: background music and a single sound (one flat source each),
/// a growing pool of flat sources for overlapping sounds, and one positional source per target object. Every source
/// it creates follows one mute switch. <c>Ins</c> adopts the manager placed in the scene or creates one on an object
/// kept across scene loads. Pauses set the volume to 0 and are immediate: <c>isGradual</c> is accepted for callers
/// that ask for a fade and changes nothing.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>
    /// The priority fields are read when a source is created, so a later change reaches only
    /// sources made after it; the background and single sources take theirs in Awake.
    /// </summary>
    public int BackgroundPriority;
    public int SinglePriority = 10;
    public int MultiplePriority = 20;
    public int WorldPriority = 30;
    /// <summary>
    /// Read when a source is created and again when a single or world sound is unpaused; assigning
    /// it does not by itself change existing sources.
    /// </summary>
    public float SoundEffectVolume = 1.0f;

    /// <summary>
    /// Holds the wanted music volume apart from the source's own, so unpausing can restore it after
    /// a pause has set the source to 0.
    /// </summary>
    private float _backgroundVolume = 0.6f;
    private AudioSource _backgroundAudio = null!;
    private AudioSource _singleAudio = null!;
    private readonly List<AudioSourcePlayer> _multipleAudio = new();
    private readonly Dictionary<SceneObject, AudioSource> _worldAudio = new();
    /// <summary>
    /// Scratch list for ClearIdleWorldAudioSource, empty between calls and kept as a field to avoid
    /// a new list each time.
    /// </summary>
    private readonly List<SceneObject> _idleTargets = new();
    private bool _isMute;
#pragma warning disable IDE1006 // names the design documents give these members
    private ClipLoader res = null!;
#pragma warning restore IDE1006

    public float BackgroundVolume
    {
        get => _backgroundVolume;
        set
        {
            _backgroundVolume = value;
            _backgroundAudio.Volume = value;
        }
    }

    public bool Mute
    {
        get => _isMute;
        set
        {
            // The flag is stored as well as passed on, because AttachAudioSource copies it to
            // sources created later.
            _isMute = value;
            _backgroundAudio.Mute = value;
            _singleAudio.Mute = value;
            foreach (var player in _multipleAudio) player.Mute = value;
            foreach (var source in _worldAudio.Values) source.Mute = value;
        }
    }

    /// <summary>The pooled players in creation order.</summary>
    public IReadOnlyList<AudioSourcePlayer> MultipleAudio => _multipleAudio;

    /// <summary>The positional source of <paramref name="target"/>, or null when it has none.</summary>
    public AudioSource? GetWorldAudio(SceneObject target) => _worldAudio.GetValueOrDefault(target);

    protected override void Awake()
    {
        _backgroundAudio = CreateAudioSource("BackgroundAudio", BackgroundPriority, _backgroundVolume);
        _singleAudio = CreateAudioSource("SingleAudio", SinglePriority, SoundEffectVolume);
        res = new ClipLoader(Res.Create());
    }

    /// <summary>
    /// Requests share one source, so when two loads overlap, the clip whose load completes last
    /// replaces the other, whatever the order of the calls.
    /// </summary>
    public void PlayBackgroundMusic(string clipName, bool isLoop, float speed) =>
        res.Load(clipName, clip => PlayOn(_backgroundAudio, clip, isLoop, speed, spatialBlend: 0f));

    public void PauseBackgroundMusic(bool isGradual)
    {
        // The source is silenced, not stopped, so playback moves on and IsPlaying can stay true,
        // which UnPauseBackgroundMusic relies on.
        if (_backgroundAudio.IsPlaying) _backgroundAudio.Volume = 0f;
    }

    public void UnPauseBackgroundMusic(bool isGradual)
    {
        if (_backgroundAudio.IsPlaying) _backgroundAudio.Volume = _backgroundVolume;
    }

    public void StopBackgroundMusic()
    {
        if (_backgroundAudio.IsPlaying) _backgroundAudio.Stop();
    }

    public void PlaySingleSound(string clipName, bool isLoop, float speed) =>
        res.Load(clipName, clip => PlayOn(_singleAudio, clip, isLoop, speed, spatialBlend: 0f));

    public void PauseSingleSound(bool isGradual)
    {
        if (_singleAudio.IsPlaying) _singleAudio.Volume = 0f;
    }

    public void UnPauseSingleSound(bool isGradual)
    {
        // Uses the current SoundEffectVolume, so a change made during the pause takes effect here.
        if (_singleAudio.IsPlaying) _singleAudio.Volume = SoundEffectVolume;
    }

    public void StopSingleSound()
    {
        if (_singleAudio.IsPlaying) _singleAudio.Stop();
    }

    public void PlayMultipleSound(string clipName, bool isLoop, float speed) =>
        res.Load(clipName, clip => PlayMultipleSound(clip, isLoop, speed));

    /// <summary>
    /// Starts a clip that is already loaded, without the loader. The name overload ends here too,
    /// picking its player only once the clip has arrived.
    /// </summary>
    public void PlayMultipleSound(AudioClip clip, bool isLoop, float speed)
    {
        var player = IdlePlayer();
        player.SetParams(clip, isLoop, speed);
        player.Play();
    }

    public void StopMultipleSound(string name)
    {
        foreach (var player in _multipleAudio)
        {
            // Does not stop at the first match: overlapping plays of the same clip are all ended.
            if (player.IsPlaying && player.IsSameClip(name)) player.Stop();
        }
    }

    public void StopAllMultipleSound()
    {
        foreach (var player in _multipleAudio)
        {
            if (player.IsPlaying) player.Stop();
        }
    }

    public void ClearIdleMultipleAudioSource()
    {
        // Runs backwards because RemoveAt shifts later entries down: removing index 1 of three
        // moves index 2 to 1, which has already been visited.
        for (var i = _multipleAudio.Count - 1; i >= 0; i--)
        {
            var player = _multipleAudio[i];
            if (player.IsPlaying) continue;
            player.Dispose();
            _multipleAudio.RemoveAt(i);
        }
    }

    public void PlayWorldSound(SceneObject target, string clipName, bool isLoop, float speed) =>
        res.Load(clipName, clip =>
        {
            // The lookup happens once the clip is there, so overlapping loads for one target share
            // a single source and a failed load creates none. The source sits on the target
            // itself, and a later clip replaces the one playing.
            if (!_worldAudio.TryGetValue(target, out var source))
            {
                source = AttachAudioSource(target, WorldPriority, SoundEffectVolume);
                _worldAudio[target] = source;
            }
            PlayOn(source, clip, isLoop, speed, spatialBlend: 1f);
        });

    public void PauseWorldSound(SceneObject target, bool isGradual)
    {
        if (_worldAudio.TryGetValue(target, out var source) && source.IsPlaying) source.Volume = 0f;
    }

    public void UnPauseWorldSound(SceneObject target, bool isGradual)
    {
        if (_worldAudio.TryGetValue(target, out var source) && source.IsPlaying) source.Volume = SoundEffectVolume;
    }

    public void StopAllWorldSound()
    {
        foreach (var source in _worldAudio.Values)
        {
            if (source.IsPlaying) source.Stop();
        }
    }

    /// <summary>Removes the positional sources that are not playing; their target objects stay.</summary>
    public void ClearIdleWorldAudioSource()
    {
        foreach (var (target, source) in _worldAudio)
        {
            if (source.IsPlaying) continue;
            // Destroys the audio component only. The key is noted and removed after the loop, so
            // the dictionary is not changed while it is being enumerated.
            SceneObject.Destroy(source);
            _idleTargets.Add(target);
        }
        foreach (var target in _idleTargets) _worldAudio.Remove(target);
        _idleTargets.Clear();
    }

    /// <summary>Stops every channel, abandons the loads in flight and releases the clips its loader loaded; the sources stay for later plays.</summary>
    public void Dispose()
    {
        // Channels are stopped before the loader releases its clips, so no source is still playing
        // one of them at that point.
        StopBackgroundMusic();
        StopSingleSound();
        StopAllMultipleSound();
        StopAllWorldSound();
        res.Release();
    }

    private static void PlayOn(AudioSource source, AudioClip clip, bool isLoop, float speed, float spatialBlend)
    {
        // The old clip is stopped before the new one is assigned, so each play starts afresh with
        // its own settings. Speed is applied as pitch, so a faster clip also sounds higher.
        if (source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Loop = isLoop;
        source.Pitch = speed;
        source.SpatialBlend = spatialBlend;
        source.Play();
    }

    private AudioSource CreateAudioSource(string name, int priority, float volume)
    {
        var obj = new SceneObject(name);
        // The new object becomes a child of the manager and its local transform is reset, so it
        // sits exactly at the manager's position.
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
        return AttachAudioSource(obj, priority, volume);
    }

    private AudioSource AttachAudioSource(SceneObject target, int priority, float volume)
    {
        // Used both for the manager's child objects and for world targets. Copying the mute flag
        // keeps a source created during mute silent until Mute is cleared.
        var source = target.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Priority = priority;
        source.Volume = volume;
        source.Mute = _isMute;
        return source;
    }

    private AudioSourcePlayer IdlePlayer()
    {
        // Returns the first idle player in creation order and adds one only when all are busy:
        // with players 1 and 3 playing, player 2 is reused. The pool thus grows to the largest
        // number of overlapping sounds and shrinks only in ClearIdleMultipleAudioSource.
        foreach (var player in _multipleAudio)
        {
            if (!player.IsPlaying) return player;
        }
        var created = new AudioSourcePlayer(CreateAudioSource("MultipleAudio", MultiplePriority, SoundEffectVolume));
        _multipleAudio.Add(created);
        return created;
    }
}
