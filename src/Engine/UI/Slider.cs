using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A horizontal bar for a value between <see cref="MinValue"/> and <see cref="MaxValue"/>, growing from the
/// left. The fill rectangle spans from the left of its parent to the value; the handle sits at the value.
/// Pressing or dragging on the slider sets the value from the pointer while it is interactable.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value);
        }
    }

    /// <summary>The value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/>; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value);
    }

    /// <summary>The value as a fraction of the range: 0 at <see cref="MinValue"/>, 1 at <see cref="MaxValue"/>.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : Mathf.InverseLerp(_min, _max, _value);
        set => Set(Mathf.Lerp(_min, _max, value));
    }

    /// <summary>The bar's filled part; its right anchor follows the normalised value.</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>The knob; its anchors follow the normalised value.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected internal override void OnEnable() => UpdateVisuals();

    private void Set(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        value = Mathf.Clamp(value, lo, hi);
        if (value == _value) return;
        _value = value;
        UpdateVisuals();
        OnValueChanged.Invoke(value);
    }

    /// <summary>Maps the pointer onto the track: the handle's parent, else the fill's parent, else the slider itself.</summary>
    private void SetFromPointer(Vector2 screen)
    {
        var track = _handleRect?.Parent as RectTransform ?? _fillRect?.Parent as RectTransform ?? Transform as RectTransform;
        if (track == null) return;
        var rect = track.Rect;
        if (rect.Width <= 0) return;
        var local = track.ScreenToLocal(screen);
        NormalizedValue = Mathf.Clamp01((local.X - rect.X) / rect.Width);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        if (_fillRect != null)
        {
            _fillRect.AnchorMin = _fillRect.AnchorMin with { X = 0 };
            _fillRect.AnchorMax = _fillRect.AnchorMax with { X = n };
        }
        if (_handleRect != null)
        {
            _handleRect.AnchorMin = _handleRect.AnchorMin with { X = n };
            _handleRect.AnchorMax = _handleRect.AnchorMax with { X = n };
        }
    }
}
