using Engine.Core;

namespace Engine.Animation;

/// <summary>An animator's clips by state name. A copy of a template's animator gets its own table of the same clips.</summary>
internal sealed class AnimatorStates : IInstanceCopy
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public void Add(AnimationClip clip, string owner)
    {
        if (!_clips.TryAdd(clip.Name, clip))
            throw new ArgumentException($"The animator on '{owner}' already has a state named '{clip.Name}'.", nameof(clip));
    }

    public bool TryGet(string name, out AnimationClip clip) => _clips.TryGetValue(name, out clip!);

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = new AnimatorStates();
        foreach (var (name, clip) in _clips) copy._clips.Add(name, clip);
        return copy;
    }
}
