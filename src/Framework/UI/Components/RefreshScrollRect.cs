using System.Numerics;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>
/// A scroll view with pull-to-page: content dragged more than <see cref="f"/> units past its lower end and
/// let go calls <see cref="PageUp"/>, past its upper end <see cref="PageDown"/>. Coming back inside the
/// limits before letting go, or scrolling without a drag, calls nothing.
/// </summary>
public class RefreshScrollRect : ScrollRect
{
    /// <summary>The pull threshold in the content's units; negative, as a distance below the lower end.</summary>
    public float f = -300f;

    private bool _isRef;
    private bool _isDrag;
    private bool _isUp;

    /// <summary>Called for a pull past the lower end.</summary>
    public Action? PageUp { get; set; }

    /// <summary>Called for a pull past the upper end.</summary>
    public Action? PageDown { get; set; }

    /// <summary>The scrolled content's rectangle, in its own units.</summary>
    public Engine.Mathematics.Rect Rect => Content?.Rect ?? default;

    /// <summary>Arms or disarms the page call from the scroll position while the user drags.</summary>
    public void ScrollValueChanged(Vector2 position)
    {
        if (!_isDrag) return;
        var height = Rect.Height;
        var pulled = position.Y * height;
        if (f > pulled)
        {
            _isRef = true;
            _isUp = true;
        }
        else if (height - f < pulled)
        {
            _isRef = true;
            _isUp = false;
        }
        else
        {
            _isRef = false;
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _isDrag = true;
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (_isRef) (_isUp ? PageUp : PageDown)?.Invoke();
        _isRef = false;
        _isDrag = false;
    }

    protected override void Awake()
    {
        base.Awake();
        OnValueChanged.AddListener(ScrollValueChanged);
    }
}
