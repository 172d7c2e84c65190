using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// An entry of the stage list: a click selects its stage (and shows its records), a second click soon after the first
/// or Enter on the focused entry starts it, so the keyboard needs one key where the mouse needs ▶.
/// </summary>
public sealed class StageEntry : Button
{
    /// <summary>Two clicks on one entry at most this far apart start its stage.</summary>
    public const float DoubleClickSeconds = 0.4f;

    private float _lastClick = float.NegativeInfinity;

    /// <summary>Starts the entry's stage.</summary>
    [NonSerialized] public Action? start;

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        base.OnPointerClick(eventData);
        var now = Time.UnscaledTime;
        if (now - _lastClick <= DoubleClickSeconds)
        {
            _lastClick = float.NegativeInfinity;
            start?.Invoke();
            return;
        }
        _lastClick = now;
    }

    public override void OnSubmit()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        base.OnSubmit();
        start?.Invoke();
    }
}
