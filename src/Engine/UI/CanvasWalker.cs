/*
 * Walk sets up the canvas's own frame, then Visit recurses depth first, handing each child its
 * rectangle, screen pivot, scale, opacity, blocking switch and clip by value, so siblings never
 * affect one another. A parent's graphics come before its children's, which makes later entries in
 * the target list the ones on top. The draw list and screen height are fields that Walk must set
 * before Visit or TopLeft runs.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One pass over a canvas's hierarchy: lays each element out from its parent's rectangle, draws its graphics
/// (when given a draw list) and records the graphics that take the pointer. The pass keeps its lists from
/// frame to frame, so a steady screen allocates nothing.
/// </summary>
internal sealed class CanvasWalker
{
    private readonly List<RaycastTarget> _targets = new();
    private DrawList? _list;
    private int _screenHeight;

    public IReadOnlyList<RaycastTarget> Targets => _targets;

    public void Walk(Canvas canvas, DrawList? list, int screenWidth, int screenHeight)
    {
        _targets.Clear();
        _list = list;
        _screenHeight = screenHeight;
        var rt = (RectTransform)canvas.Transform;
        Rect rect;
        Vector2 pivot, scale;
        var alpha = 1f;
        var blocks = true;
        // A canvas without a parent fills the screen. With a 1000x600 screen, scale 2 and a
        // centred pivot, the rectangle is (-250, -150, 500, 300) in canvas units and the pivot
        // sits at pixel (500, 300).
        if (rt.Parent == null)
        {
            var s = canvas.ScaleFor(screenWidth, screenHeight);
            var size = new Vector2(screenWidth / s, screenHeight / s);
            rect = new Rect(-size.X * rt.Pivot.X, -size.Y * rt.Pivot.Y, size.X, size.Y);
            pivot = new Vector2(screenWidth * rt.Pivot.X, screenHeight * rt.Pivot.Y);
            scale = new Vector2(s, s);
        }
        else
        {
            rect = rt.Rect;
            rt.GetScreenFrame(out pivot, out scale);
            // Visit starts at this canvas, so groups above it are folded in here. The loop begins
            // at the parent because Visit applies the canvas's own group; starting at the canvas
            // would multiply that alpha twice.
            for (var t = rt.Parent; t != null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<CanvasGroup>() is not { IsActiveAndEnabled: true } g) continue;
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        var screen = new Rect(0, 0, screenWidth, screenHeight);
        Visit(rt, rect, pivot, scale, alpha, blocks, screen);
        _list = null;
    }

    private void Visit(RectTransform node, Rect rect, Vector2 pivot, Vector2 scale, float alpha, bool blocks, Rect clip)
    {
        var obj = node.SceneObject;
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var screenRect = RectTransform.ToScreen(rect, pivot, scale);
        var clips = node.ClipOwner is { IsActiveAndEnabled: true };
        if (clips)
        {
            clip = Intersect(clip, screenRect);
            _list?.Add(new DrawCommand { Kind = DrawKind.PushClip, Destination = TopLeft(clip) });
        }

        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            // Zero opacity skips only the drawing; such a graphic can still take the pointer
            // below.
            if (_list != null && alpha > 0) g.Draw(_list, TopLeft(screenRect), rect, MathF.Abs(scale.Y), alpha);
            if (blocks && g.RaycastTarget)
            {
                // Targets keep the bottom-left origin, unlike the flipped rectangles given to the
                // draw list.
                var hit = Intersect(clip, screenRect);
                if (hit.Width > 0 && hit.Height > 0) _targets.Add(new RaycastTarget(g, hit));
            }
        }

        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child) continue;
            var childObj = child.SceneObject;
            if (!childObj.ActiveSelf || childObj.IsDestroyed) continue;
            // An enabled nested canvas is left out with its whole subtree, while one whose canvas
            // is disabled is walked as an ordinary element.
            if (childObj.GetComponent<Canvas>() is { Enabled: true }) continue;
            child.Layout(rect, out var childRect, out var local);
            var childPivot = pivot + scale * local;
            var childScale = scale * new Vector2(child.LocalScale.X, child.LocalScale.Y);
            Visit(child, childRect, childPivot, childScale, alpha, blocks, clip);
        }

        // Pops after the children so that they are drawn inside the clip; each push needs this
        // match.
        if (clips) _list?.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    /// <summary>
    /// Flips the vertical axis: at screen height 600, a bottom of 100 and height of 50 give a top
    /// of 450.
    /// </summary>
    private Rect TopLeft(Rect bottomLeft) => new(bottomLeft.X, _screenHeight - bottomLeft.YMax, bottomLeft.Width, bottomLeft.Height);

    private static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Rectangles that are apart or only touch give zero size, never a negative one.
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : new Rect(x0, y0, 0, 0);
    }
}
