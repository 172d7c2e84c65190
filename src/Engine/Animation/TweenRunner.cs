using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// The tweens of one engine instance, advanced once per frame on the main thread. A tween's time runs from
/// the frame it was made in, so it reaches its end value when its duration has passed since then.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private int _frame;

    public int ActiveCount => _tweens.Count;

    internal void Add(Tween t)
    {
        t.CreatedFrame = _frame;
        _tweens.Add(t);
    }

    internal void BeginFrame(int frame) => _frame = frame;

    internal void Tick(float delta, float unscaledDelta)
    {
        var n = _tweens.Count;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled) continue;
            try
            {
                if (!t.Begun)
                {
                    t.Begun = true;
                    t.Start = t.GetStart?.Invoke() ?? 0;
                }
                if (t.CreatedFrame < _frame) t.Elapsed += t.Unscaled ? unscaledDelta : delta;
                var f = t.Elapsed + TimeState.Tolerance >= t.Duration ? 1f : (float)(t.Elapsed / t.Duration);
                t.Apply(Mathf.LerpUnclamped(t.Start, t.End, Ease.OutQuad(f)));
                if (f >= 1)
                {
                    t.IsComplete = true;
                    t.Kill();
                    t.OnComplete?.Invoke();
                }
            }
            catch (Exception ex)
            {
                t.Kill();
                Debug.LogException(ex);
            }
        }
        _tweens.RemoveAll(static t => t.IsKilled);
    }
}
