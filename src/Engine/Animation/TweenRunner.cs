using Engine.Core;

namespace Engine.Animation;

/// <summary>The tweens of one engine instance, advanced once per frame on the main thread.</summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();

    public int ActiveCount => _tweens.Count;

    internal void Add(Tween t) => _tweens.Add(t);

    internal void Tick(float delta, float unscaledDelta)
    {
        if (_tweens.Count == 0) return;
        for (var i = 0; i < _tweens.Count; i++)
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
                t.Elapsed += t.Unscaled ? unscaledDelta : delta;
                var f = t.Duration <= 0 ? 1 : Mathf.Clamp01(t.Elapsed / t.Duration);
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
