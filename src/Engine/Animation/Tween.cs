using Engine.Hosting;
using Engine.UI;

namespace Engine.Animation;

/// <summary>A running tween; <see cref="Kill"/> stops it where it is.</summary>
public sealed class Tween
{
    internal Tween(Func<float>? getStart, Action<float> apply, float end, float duration, bool unscaled)
    {
        GetStart = getStart;
        Apply = apply;
        End = end;
        Duration = duration;
        Unscaled = unscaled;
    }

    internal Func<float>? GetStart { get; }
    internal Action<float> Apply { get; }
    internal float Start { get; set; }
    internal float End { get; }
    internal float Duration { get; }
    internal bool Unscaled { get; }
    internal double Elapsed { get; set; }
    internal bool Begun { get; set; }

    /// <summary>The frame the tween was made in; its time runs from the frame after.</summary>
    internal int CreatedFrame { get; set; }

    public bool IsComplete { get; internal set; }
    public bool IsKilled { get; private set; }
    public Action? OnComplete { get; set; }

    public void Kill() => IsKilled = true;

    /// <summary>Tweens a rect transform's anchored x position to <paramref name="endValue"/> over <paramref name="duration"/> game seconds.</summary>
    public static Tween AnchorPosX(RectTransform target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = new Tween(() => target.AnchoredPosition.X, x => target.AnchoredPosition = target.AnchoredPosition with { X = x }, endValue, duration, false);
        EngineLoop.Current.Tweens.Add(t);
        return t;
    }

    /// <summary>Tweens any float from a start value through a setter.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = new Tween(getter, setter, endValue, duration, false);
        EngineLoop.Current.Tweens.Add(t);
        return t;
    }
}
