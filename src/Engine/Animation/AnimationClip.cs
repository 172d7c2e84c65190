namespace Engine.Animation;

/// <summary>
/// A named animation: tracks of keyed values for objects of an animator's hierarchy, each addressed by a
/// path from the animator's object ("" for the object itself, "A/B" for a descendant). Values between keys
/// are interpolated linearly. An animator plays a clip as the state of the same name.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Starts over from the beginning when the end is reached.</summary>
    public bool Loop { get; set; }

    /// <summary>The time of the last key of all tracks, in seconds.</summary>
    public float Length { get; private set; }

    internal IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Keys the local position of the object at <paramref name="path"/>.</summary>
    public AnimationClip LocalPosition(string path, params (float time, Vector3 value)[] keys) => Add(TransformTrack.Create(Name, path, keys, scale: false));

    /// <summary>Keys the local scale of the object at <paramref name="path"/>.</summary>
    public AnimationClip LocalScale(string path, params (float time, Vector3 value)[] keys) => Add(TransformTrack.Create(Name, path, keys, scale: true));

    /// <summary>Keys the opacity of the object at <paramref name="path"/>: its alpha target (a canvas group, a UI graphic), else its sprite's colour.</summary>
    public AnimationClip Alpha(string path, params (float time, float value)[] keys) => Add(AlphaTrack.Create(Name, path, keys));

    private AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        Length = MathF.Max(Length, track.Length);
        return this;
    }
}
