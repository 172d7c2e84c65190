using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of its own size), an anchored position (pivot offset from the anchor
/// point) and a size delta (size beyond the anchors' span). Units are canvas units, y grows upward. The
/// local position is the pivot relative to the parent's pivot, kept in step with the anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    private float _localZ;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>This element's rectangle relative to its own pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = IsCanvasRoot(out var canvas) ? canvas.CanvasSize : SizeIn(ParentRect());
            return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    public override Vector3 LocalPosition
    {
        get => new(AnchorReference(ParentRect()) + AnchoredPosition, _localZ);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect());
            _localZ = value.Z;
        }
    }

    /// <summary>Sets anchors and pivot to one point and the size to a fixed value.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
        return this;
    }

    /// <summary>Stretches over the parent with insets (left, bottom, right, top) in canvas units.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Makes the element <paramref name="size"/> wide or tall, keeping its anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parent = ParentRect();
        if (axis == Axis.Horizontal)
            SizeDelta = SizeDelta with { X = size - parent.Width * (AnchorMax.X - AnchorMin.X) };
        else
            SizeDelta = SizeDelta with { Y = size - parent.Height * (AnchorMax.Y - AnchorMin.Y) };
    }

    /// <summary>The rectangle in the parent's local space, given the parent's rectangle.</summary>
    public Rect RectIn(Rect parent)
    {
        var size = SizeIn(parent);
        var pivotPos = AnchorReference(parent) + AnchoredPosition;
        return new Rect(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>This element's own rectangle relative to its pivot (the local rectangle), given the parent's rectangle.</summary>
    public Rect LocalRect(Rect parent)
    {
        var size = SizeIn(parent);
        return new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>The rectangle on the screen in pixels, origin at the bottom left (the space of pointer input).</summary>
    public Rect GetScreenRect()
    {
        GetScreenFrame(out var pivot, out var scale, out var rect);
        return ToScreen(rect, pivot, scale);
    }

    /// <summary>The screen pixel of this element's pivot and the pixels per local unit along each axis.</summary>
    internal void GetScreenFrame(out Vector2 pivot, out Vector2 scale) => GetScreenFrame(out pivot, out scale, out _);

    /// <summary>Also gives the element's own rectangle, which the walk up the parents works out on the way, once per level.</summary>
    private void GetScreenFrame(out Vector2 pivot, out Vector2 scale, out Rect rect)
    {
        if (Parent is RectTransform parent)
        {
            parent.GetScreenFrame(out var parentPivot, out var parentScale, out var parentRect);
            Layout(parentRect, out rect, out var local);
            pivot = parentPivot + parentScale * local;
            scale = parentScale * new Vector2(LocalScale.X, LocalScale.Y);
            return;
        }
        rect = Rect;
        if (IsCanvasRoot(out var canvas))
        {
            canvas.GetRootFrame(out pivot, out scale);
            return;
        }
        pivot = AnchoredPosition;
        scale = new Vector2(LocalScale.X, LocalScale.Y);
    }

    /// <summary>Maps a screen point (pixels, origin bottom left) into this element's local space.</summary>
    internal Vector2 ScreenToLocal(Vector2 screen)
    {
        GetScreenFrame(out var pivot, out var scale);
        return new Vector2(Div(screen.X - pivot.X, scale.X), Div(screen.Y - pivot.Y, scale.Y));
    }

    internal static Rect ToScreen(Rect local, Vector2 pivot, Vector2 scale)
    {
        var x0 = pivot.X + local.X * scale.X;
        var x1 = pivot.X + local.XMax * scale.X;
        var y0 = pivot.Y + local.Y * scale.Y;
        var y1 = pivot.Y + local.YMax * scale.Y;
        return Rect.MinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>Size and pivot offset from the parent's pivot, for a walk that already knows the parent's rectangle.</summary>
    internal void Layout(Rect parentRect, out Rect rect, out Vector2 localPosition)
    {
        var size = SizeIn(parentRect);
        rect = new Rect(-size.X * Pivot.X, -size.Y * Pivot.Y, size.X, size.Y);
        localPosition = AnchorReferenceAndOffset(parentRect);
    }

    /// <summary>The scroll view that clips this element's drawing and pointer hits to its rectangle, if any.</summary>
    internal ScrollRect? ClipOwner { get; set; }

    private Vector2 AnchorReferenceAndOffset(Rect parent) => AnchorReference(parent) + AnchoredPosition;

    private Vector2 SizeIn(Rect parent)
        => new(parent.Width * (AnchorMax.X - AnchorMin.X) + SizeDelta.X, parent.Height * (AnchorMax.Y - AnchorMin.Y) + SizeDelta.Y);

    private Vector2 AnchorReference(Rect parent)
    {
        var ax = AnchorMin.X + (AnchorMax.X - AnchorMin.X) * Pivot.X;
        var ay = AnchorMin.Y + (AnchorMax.Y - AnchorMin.Y) * Pivot.Y;
        return new Vector2(parent.X + parent.Width * ax, parent.Y + parent.Height * ay);
    }

    /// <summary>The parent's own rectangle; an element outside a rect hierarchy sits in an empty one.</summary>
    private Rect ParentRect() => Parent is RectTransform parent ? parent.Rect : default;

    private bool IsCanvasRoot(out Canvas canvas)
    {
        canvas = null!;
        if (Parent != null) return false;
        var c = SceneObject.GetComponent<Canvas>();
        if (c == null) return false;
        canvas = c;
        return true;
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    internal override void CopyLocalFrom(Transform other)
    {
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
        if (other is not RectTransform r)
        {
            LocalPosition = other.LocalPosition;
            return;
        }
        AnchorMin = r.AnchorMin;
        AnchorMax = r.AnchorMax;
        Pivot = r.Pivot;
        AnchoredPosition = r.AnchoredPosition;
        SizeDelta = r.SizeDelta;
        _localZ = r._localZ;
    }
}
