using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A scroll view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> (which clips it) when the
/// pointer drags it or the wheel turns over it. Released content keeps gliding with <see cref="Inertia"/>,
/// and with <see cref="UI.MovementType.Elastic"/> content pulled past an end stretches with growing
/// resistance and springs back. Positions are the content's anchored position in its parent's units.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _viewport;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    private Rect _viewBounds;
    private Rect _contentBounds;

    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            var wasClipping = IsActiveAndEnabled;
            if (wasClipping) ReleaseClip();
            _viewport = value;
            if (wasClipping) ClaimClip();
        }
    }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>The fraction of the glide speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>The time in seconds content pulled past an end takes to spring back (the smoothing time).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Canvas units the content moves per unit of wheel movement.</summary>
    public float ScrollSensitivity { get; set; } = 100f;

    /// <summary>The content's glide speed in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    /// <summary>Raised with <see cref="NormalizedPosition"/> at the first late update after the content or its bounds moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>The scroll position along both axes: (0, 0) at the left and bottom end, (1, 1) at the right and top end.</summary>
    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>1 shows the top of the content, 0 its bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    /// <summary>0 shows the left end of the content, 1 its right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    private RectTransform? EffectiveViewport => _viewport ?? Transform as RectTransform;

    /// <summary>Moves the content the least distance that shows a screen rectangle (pixels, origin bottom left) whole in the view.</summary>
    public void ScrollToShow(Rect screen)
    {
        var viewport = EffectiveViewport;
        if (Content == null || viewport == null) return;
        var view = viewport.GetScreenRect();
        var unit = viewport.Rect.Height > 0 ? view.Height / viewport.Rect.Height : 1f;
        var unitX = viewport.Rect.Width > 0 ? view.Width / viewport.Rect.Width : 1f;
        var delta = Vector2.Zero;
        if (screen.YMax > view.YMax) delta.Y = -(screen.YMax - view.YMax) / unit;
        else if (screen.Y < view.Y) delta.Y = (view.Y - screen.Y) / unit;
        if (screen.XMax > view.XMax) delta.X = -(screen.XMax - view.XMax) / unitX;
        else if (screen.X < view.X) delta.X = (view.X - screen.X) / unitX;
        StopMovement();
        if (delta != Vector2.Zero) SetContentAnchoredPosition(Content.AnchoredPosition + delta);
    }

    /// <summary>Scrolls by whole views: positive pages show what lies below (or to the right), negative what lies above.</summary>
    public void Page(int pages)
    {
        if (Content == null) return;
        UpdateBounds();
        var axis = Vertical ? 1 : 0;
        var view = axis == 1 ? _viewBounds.Height : _viewBounds.Width;
        var content = axis == 1 ? _contentBounds.Height : _contentBounds.Width;
        if (content <= view) return;
        var step = pages * view / (content - view);
        if (axis == 1) VerticalNormalizedPosition = Mathf.Clamp01(VerticalNormalizedPosition - step);
        else HorizontalNormalizedPosition = Mathf.Clamp01(HorizontalNormalizedPosition + step);
    }

    /// <summary>Shows the start of the content (its top, or its left end) or its end.</summary>
    public void ScrollToEnd(bool start)
    {
        if (Vertical) VerticalNormalizedPosition = start ? 1 : 0;
        else HorizontalNormalizedPosition = start ? 0 : 1;
    }

    /// <summary>Stops the glide at once.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        _pointerStartLocal = PointerInContentSpace(eventData.Position);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var position = _contentStartPosition + (PointerInContentSpace(eventData.Position) - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>Moves the content by wheel movement (positive is away from the user, showing what lies above).</summary>
    internal void OnScroll(float wheel)
    {
        if (Content == null) return;
        UpdateBounds();
        var delta = Vertical ? new Vector2(0, -wheel) : new Vector2(-wheel, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || Velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            var velocity = Velocity;
            position.X = Glide(position.X, offset.X, ref velocity.X, dt);
            position.Y = Glide(position.Y, offset.Y, ref velocity.Y, dt);
            Velocity = velocity;
            if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
            UpdateBounds();
        }
        if (dt > 0 && _dragging && Inertia)
        {
            var fresh = (Content.AnchoredPosition - _prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1, dt * 10));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    protected internal override void OnEnable()
    {
        ClaimClip();
        if (Content == null) return;
        UpdateBounds();
        UpdatePrevData();
    }

    protected internal override void OnDisable()
    {
        ReleaseClip();
        _dragging = false;
        Velocity = Vector2.Zero;
    }

    private float Glide(float position, float offset, ref float velocity, float dt)
    {
        if (MovementType == MovementType.Elastic && offset != 0)
        {
            var result = Mathf.SmoothDamp(position, position + offset, ref velocity, Elasticity, dt);
            if (MathF.Abs(velocity) < 1) velocity = 0;
            return result;
        }
        if (Inertia)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(velocity) < 1) velocity = 0;
            return position + velocity * dt;
        }
        velocity = 0;
        return position;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position != current) content.AnchoredPosition = position;
    }

    private void UpdatePrevData()
    {
        _prevPosition = Content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>
    /// The view and the content in the content's parent space; content smaller than the view counts as
    /// view-sized, placed by its pivot, so a short list rests at the end its pivot names.
    /// </summary>
    private void UpdateBounds()
    {
        var content = Content;
        var viewport = EffectiveViewport;
        if (content == null || viewport == null) return;
        var parentRect = content.Parent is RectTransform p ? p.Rect : default;
        content.Layout(parentRect, out var rect, out var local);
        var contentBounds = new Rect(rect.X + local.X, rect.Y + local.Y, rect.Width, rect.Height);
        _viewBounds = ViewInContentSpace(viewport, content);
        var x = contentBounds.X;
        var y = contentBounds.Y;
        var w = contentBounds.Width;
        var h = contentBounds.Height;
        var excessX = _viewBounds.Width - w;
        if (excessX > 0)
        {
            x -= excessX * content.Pivot.X;
            w = _viewBounds.Width;
        }
        var excessY = _viewBounds.Height - h;
        if (excessY > 0)
        {
            y -= excessY * content.Pivot.Y;
            h = _viewBounds.Height;
        }
        _contentBounds = new Rect(x, y, w, h);
    }

    private static Rect ViewInContentSpace(RectTransform viewport, RectTransform content)
    {
        if (content.Parent == viewport) return viewport.Rect;
        if (content.Parent is not RectTransform parent) return viewport.Rect;
        var screen = viewport.GetScreenRect();
        var a = parent.ScreenToLocal(screen.Min);
        var b = parent.ScreenToLocal(screen.Max);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private Vector2 PointerInContentSpace(Vector2 screen)
        => Content!.Parent is RectTransform parent ? parent.ScreenToLocal(screen) : EffectiveViewport!.ScreenToLocal(screen);

    /// <summary>The correction that brings the content, moved by <paramref name="delta"/>, back inside the view's ends.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        if (Horizontal)
        {
            var min = _contentBounds.XMin + delta.X;
            var max = _contentBounds.XMax + delta.X;
            var maxOffset = _viewBounds.XMax - max;
            var minOffset = _viewBounds.XMin - min;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            var min = _contentBounds.YMin + delta.Y;
            var max = _contentBounds.YMax + delta.Y;
            var maxOffset = _viewBounds.YMax - max;
            var minOffset = _viewBounds.YMin - min;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    /// <summary>How far content pulled <paramref name="overStretching"/> past an end is shown past it: less and less as the pull grows.</summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        UpdateBounds();
        var contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        if (contentSize <= viewSize) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        var content = Content;
        if (content == null) return;
        UpdateBounds();
        var contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        var contentSize = axis == 0 ? _contentBounds.Width : _contentBounds.Height;
        var viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        var viewSize = axis == 0 ? _viewBounds.Width : _viewBounds.Height;
        var targetMin = viewMin - value * (contentSize - viewSize);
        var position = content.AnchoredPosition;
        var current = axis == 0 ? position.X : position.Y;
        var next = current + targetMin - contentMin;
        if (MathF.Abs(next - current) <= 0.01f) return;
        content.AnchoredPosition = axis == 0 ? position with { X = next } : position with { Y = next };
        var velocity = Velocity;
        if (axis == 0) velocity.X = 0;
        else velocity.Y = 0;
        Velocity = velocity;
        UpdateBounds();
    }

    private void ClaimClip()
    {
        if (EffectiveViewport is { } v) v.ClipOwner = this;
    }

    private void ReleaseClip()
    {
        if (EffectiveViewport is { } v && v.ClipOwner == this) v.ClipOwner = null;
    }
}
