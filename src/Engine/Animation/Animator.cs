using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays named states on its object and the objects below it. Each state is an <see cref="AnimationClip"/>
/// of the same name; playing one samples it at 0 at once and then advances it by the scaled frame time
/// times <see cref="Speed"/> every frame, from the frame after it started. A non-looping state holds its
/// last keys when it ends.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorStates _states = new();
    private float _speed = 1f;

    [NonSerialized] private AnimationClip? _current;
    [NonSerialized] private AnimationBinding[] _bindings = [];
    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _justStarted;

    /// <summary>The state played whenever the animator is enabled; null plays nothing.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Multiplies the passing of time for the states; 0 holds the current pose.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed must be 0 or more.");
    }

    /// <summary>The state started last, or null before any.</summary>
    public string? CurrentStateName => _current?.Name;

    /// <summary>True while a state runs: always for a looping state, until its end for the others.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Adds a clip as the state of its name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states.Add(clip, SceneObject.Name);
    }

    /// <summary>Starts the named state from its beginning, also when it is the one playing.</summary>
    public void Play(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!_states.TryGet(stateName, out var clip))
        {
            Debug.LogError($"The animator on '{Name}' has no state named '{stateName}'.", this);
            return;
        }
        _current = clip;
        _time = 0;
        _playing = true;
        _justStarted = true;
        Bind(clip);
        Sample();
    }

    protected internal override void OnEnable()
    {
        if (DefaultState != null) Play(DefaultState);
    }

    protected internal override void Update()
    {
        if (!_playing || _current == null) return;
        if (_justStarted)
        {
            _justStarted = false;
            return;
        }
        _time += Time.DeltaTime * _speed;
        var length = _current.Length;
        if (_current.Loop)
        {
            _time = length > 0 ? _time % length : 0;
        }
        // Frame times summed in floats can fall a hair short of a length they add up to exactly.
        else if (_time >= length - 1e-5f)
        {
            _time = length;
            _playing = false;
        }
        Sample();
    }

    private void Sample()
    {
        var tracks = _current!.Tracks;
        for (var i = 0; i < tracks.Count; i++) tracks[i].Apply(_bindings[i], _time);
    }

    private void Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (_bindings.Length != tracks.Count) _bindings = new AnimationBinding[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = track.Path.Length == 0 ? Transform : Transform.Find(track.Path);
            if (target == null)
            {
                Debug.LogWarning($"Animation '{clip.Name}' of the animator on '{Name}' finds no object at '{track.Path}'.", this);
                _bindings[i] = default;
                continue;
            }
            if (!track.AnimatesAlpha)
            {
                _bindings[i] = new AnimationBinding(target, null, null);
                continue;
            }
            // A canvas group fades the object with everything below it; the object's own graphic would fade alone,
            // leaving its children drawn, so the group wins whichever of the two was added first.
            var alpha = (IAlphaTarget?)target.SceneObject.GetComponent<Engine.UI.CanvasGroup>() ?? target.SceneObject.GetComponent<IAlphaTarget>();
            var sprite = alpha == null ? target.SceneObject.GetComponent<SpriteRenderer>() : null;
            if (alpha == null && sprite == null)
                Debug.LogWarning($"Animation '{clip.Name}' of the animator on '{Name}' animates the alpha of '{target.SceneObject.Name}', which has neither an alpha target nor a sprite renderer.", this);
            _bindings[i] = new AnimationBinding(target, alpha, sprite);
        }
    }
}
