/*
 * Create turns checked keys into times and a parallel array of vectors, and Apply samples them at
 * a time and writes the result to the position or scale, as the flag chosen at creation says.
 */
namespace Engine.Animation;

/// <summary>Animates the local position or the local scale of the target's transform.</summary>
internal sealed class TransformTrack : AnimationTrack
{
    private readonly Vector3[] _values;
    private readonly bool _scale;

    private TransformTrack(string path, float[] times, Vector3[] values, bool scale) : base(path, times)
    {
        _values = values;
        _scale = scale;
    }

    public static TransformTrack Create(string clip, string path, (float time, Vector3 value)[] keys, bool scale)
    {
        // Runs first because it rejects null or empty keys before their length is read below.
        var times = TakeTimes(clip, scale ? "LocalScale" : "LocalPosition", path, keys);
        var values = new Vector3[keys.Length];
        for (var i = 0; i < keys.Length; i++) values[i] = keys[i].value;
        return new TransformTrack(path, times, values, scale);
    }

    public override bool AnimatesAlpha => false;

    public override void Apply(in AnimationBinding target, float time)
    {
        // The animator leaves a default binding when the path finds no object.
        if (target.Transform == null) return;
        Locate(time, out var i, out var f);
        // At or past the last key f is 0, which avoids reading beyond the array.
        var v = f == 0 ? _values[i] : Vector3.Lerp(_values[i], _values[i + 1], f);
        if (_scale) target.Transform.LocalScale = v;
        else target.Transform.LocalPosition = v;
    }
}
