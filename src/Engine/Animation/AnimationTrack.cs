namespace Engine.Animation;

/// <summary>
/// One animated property of one object of an animator's hierarchy: key times in seconds, in order, and
/// the values between them interpolated linearly. Before the first key the first value holds, after the
/// last key the last.
/// </summary>
internal abstract class AnimationTrack
{
    private readonly float[] _times;

    protected AnimationTrack(string path, float[] times)
    {
        Path = path;
        _times = times;
    }

    /// <summary>Names the target from the animator's object: "" is the object itself, "A/B" a descendant.</summary>
    public string Path { get; }

    /// <summary>The time of the last key.</summary>
    public float Length => _times[^1];

    /// <summary>True when the target must be resolved to something with an opacity.</summary>
    public abstract bool AnimatesAlpha { get; }

    public abstract void Apply(in AnimationBinding target, float time);

    /// <summary>Finds the keys around <paramref name="time"/>: the value is key <paramref name="index"/> blended by <paramref name="fraction"/> towards the next one.</summary>
    protected void Locate(float time, out int index, out float fraction)
    {
        var last = _times.Length - 1;
        if (time <= _times[0]) { index = 0; fraction = 0; return; }
        if (time >= _times[last]) { index = last; fraction = 0; return; }
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_times[mid] <= time) lo = mid;
            else hi = mid;
        }
        index = lo;
        var span = _times[hi] - _times[lo];
        fraction = span > 0 ? (time - _times[lo]) / span : 1;
    }

    /// <summary>Checks the keys of a new track and splits them into times and values.</summary>
    protected static float[] TakeTimes<T>(string clip, string property, string path, (float time, T value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"Clip '{clip}': the {property} track of '{path}' needs at least one key.", nameof(keys));
        var times = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var t = keys[i].time;
            if (!float.IsFinite(t) || t < 0)
                throw new ArgumentOutOfRangeException(nameof(keys), t, $"Clip '{clip}': key {i} of the {property} track of '{path}' has the time {t}; times are seconds from 0.");
            if (i > 0 && t < times[i - 1])
                throw new ArgumentException($"Clip '{clip}': key {i} of the {property} track of '{path}' at {t} s comes before key {i - 1} at {times[i - 1]} s; keys must be in time order.", nameof(keys));
            times[i] = t;
        }
        return times;
    }
}
