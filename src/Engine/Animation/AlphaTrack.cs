/*
 * Create splits validated keys into times and a parallel array of values; Apply finds the keys
 * around a time and writes the blended opacity to whichever target the binding holds.
 */
namespace Engine.Animation;

/// <summary>Animates the opacity of the target: its <see cref="Engine.Core.IAlphaTarget"/>, else its sprite's colour alpha.</summary>
internal sealed class AlphaTrack : AnimationTrack
{
    private readonly float[] _values;

    private AlphaTrack(string path, float[] times, float[] values) : base(path, times) => _values = values;

    public static AlphaTrack Create(string clip, string path, (float time, float value)[] keys)
    {
        var times = TakeTimes(clip, "Alpha", path, keys);
        var values = new float[keys.Length];
        for (var i = 0; i < keys.Length; i++) values[i] = keys[i].value;
        return new AlphaTrack(path, times, values);
    }

    public override bool AnimatesAlpha => true;

    public override void Apply(in AnimationBinding target, float time)
    {
        Locate(time, out var i, out var f);
        // Locate returns fraction 0 at the last key and beyond, so i + 1 stays in range. Values
        // 0.2 and 1 at f = 0.25 give 0.4.
        var a = f == 0 ? _values[i] : _values[i] + (_values[i + 1] - _values[i]) * f;
        if (target.Alpha != null) target.Alpha.Alpha = a;
        else if (target.Sprite != null) target.Sprite.Color = target.Sprite.Color.WithAlpha(a);
    }
}
