using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Keyboard focus over the controls of the screen: Tab and Shift+Tab, and the arrow keys, move a ring over the
/// controls that take Enter or Space (<see cref="ISubmitHandler"/>) in reading order, top row first and left to
/// right within a row; Enter or Space activates the control under the ring; PageUp, PageDown, Home and End scroll
/// the list the ring is in (or the screen's first list). Only the controls drawn above the top-most graphic that
/// covers the whole screen and takes the pointer (an open panel's or dialog's dim) can be reached, so an open
/// dialog keeps the ring inside it. The ring is drawn over everything, in dark and light lines so that it shows
/// on any background, and hides when the pointer is pressed.
/// </summary>
internal sealed class FocusNavigator : IScreenLayer
{
    private const float RingWidth = 4f;
    private const float RingGap = 4f;
    private static readonly Color Outer = Color.FromBytes(20, 20, 30, 230);
    private static readonly Color Inner = Color.FromBytes(255, 214, 0, 255);

    private readonly List<(Component Control, Rect Rect)> _controls = new();
    private readonly List<(Component Control, Rect Rect)> _row = new();
    private Component? _focused;
    private bool _registered;

    public int SortingOrder => int.MaxValue;

    /// <summary>The control under the ring, or null when the ring is hidden.</summary>
    public Component? Focused => _focused is { IsDestroyed: false, IsActiveAndEnabled: true } ? _focused : null;

    public void Hide() => _focused = null;

    /// <summary>Puts the ring on a control (null hides it) and scrolls its list to show it.</summary>
    public void Focus(Component? control)
    {
        _focused = control;
        if (control != null) ScrollIntoView(control);
    }

    /// <summary>The reachable controls in reading order, as of now.</summary>
    public IReadOnlyList<(Component Control, Rect Rect)> Collect(IReadOnlyList<Canvas> canvases, int width, int height)
    {
        Gather(canvases, width, height);
        SortReadingOrder();
        return _controls;
    }

    // The reachable controls in the order of the walk; only moving the ring needs them in reading order.
    private void Gather(IReadOnlyList<Canvas> canvases, int width, int height)
    {
        _controls.Clear();
        var (blockerCanvas, blocker) = FindBlocker(canvases, width, height);
        var collecting = blockerCanvas == null;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas == blockerCanvas)
            {
                var after = false;
                Walk(canvas.SceneObject.RectTransform, blocker, ref after);
                collecting = false;
                continue;
            }
            if (blockerCanvas != null && !collecting && IsBelow(canvas, blockerCanvas, canvases)) continue;
            var all = true;
            Walk(canvas.SceneObject.RectTransform, null, ref all);
        }
    }

    /// <summary>Reads this frame's navigation keys; true when a key moved the ring, activated a control or scrolled.</summary>
    public bool Process(EngineLoop loop, IReadOnlyList<Canvas> canvases, InputState input)
    {
        if (!_registered)
        {
            loop.Render.AddLayer(this);
            _registered = true;
        }
        var w = loop.Backend.ScreenWidth;
        var h = loop.Backend.ScreenHeight;
        // A control that a dialog now covers (or that went away) loses the ring; the next Tab starts afresh.
        if (Focused is not { } current || !IsReachable(current, canvases, w, h)) _focused = null;
        var shift = input.IsHeld(KeyCode.LeftShift) || input.IsHeld(KeyCode.RightShift);
        var step = 0;
        if (Pressed(input, KeyCode.Tab)) step = shift ? -1 : 1;
        else if (Pressed(input, KeyCode.RightArrow) || Pressed(input, KeyCode.DownArrow)) step = 1;
        else if (Pressed(input, KeyCode.LeftArrow) || Pressed(input, KeyCode.UpArrow)) step = -1;
        if (step != 0)
        {
            Move(canvases, w, h, step);
            return true;
        }
        if (input.IsDown(KeyCode.Return) || input.IsDown(KeyCode.KeypadEnter) || input.IsDown(KeyCode.Space))
        {
            if (Focused is ISubmitHandler submit)
            {
                try
                {
                    submit.OnSubmit();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, Focused);
                }
                return true;
            }
            return false;
        }
        var page = input.IsDown(KeyCode.PageDown) ? 1 : input.IsDown(KeyCode.PageUp) ? -1 : 0;
        var end = input.IsDown(KeyCode.Home) ? 1 : input.IsDown(KeyCode.End) ? -1 : 0;
        if (page == 0 && end == 0) return false;
        var scroll = (Focused != null ? ScrollOf(Focused) : null) ?? FirstScroll(canvases);
        if (scroll == null) return false;
        if (page != 0) scroll.Page(page);
        else scroll.ScrollToEnd(start: end > 0);
        return true;
    }

    private static bool Pressed(InputState input, KeyCode key) => input.IsDown(key) || input.IsRepeated(key);

    private void Move(IReadOnlyList<Canvas> canvases, int w, int h, int step)
    {
        var controls = Collect(canvases, w, h);
        if (controls.Count == 0)
        {
            _focused = null;
            return;
        }
        var at = -1;
        for (var i = 0; i < controls.Count; i++)
            if (controls[i].Control == _focused) at = i;
        var next = at < 0 ? (step > 0 ? 0 : controls.Count - 1) : (at + step + controls.Count) % controls.Count;
        Focus(controls[next].Control);
    }

    private bool IsReachable(Component control, IReadOnlyList<Canvas> canvases, int w, int h)
    {
        Gather(canvases, w, h);
        foreach (var (c, _) in _controls)
            if (c == control) return true;
        return false;
    }

    private static void ScrollIntoView(Component control)
    {
        var scroll = ScrollOf(control);
        if (scroll == null || control.SceneObject.RectTransform is not { } rt) return;
        scroll.ScrollToShow(rt.GetScreenRect());
    }

    private static ScrollRect? ScrollOf(Component control)
    {
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) return scroll;
        return null;
    }

    private static ScrollRect? FirstScroll(IReadOnlyList<Canvas> canvases)
    {
        var found = new List<ScrollRect>();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.SceneObject.GetComponentsInChildren(found);
            foreach (var s in found)
                if (s.IsActiveAndEnabled) return s;
        }
        return null;
    }

    /// <summary>The top-most pointer target that covers the whole screen, and its canvas.</summary>
    private static (Canvas? Canvas, Graphic? Graphic) FindBlocker(IReadOnlyList<Canvas> canvases, int w, int h)
    {
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var targets = canvas.Targets;
            for (var i = targets.Count - 1; i >= 0; i--)
            {
                var r = targets[i].ScreenRect;
                if (r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= w - 0.5f && r.YMax >= h - 0.5f && targets[i].Graphic.IsActiveAndEnabled)
                    return (canvas, targets[i].Graphic);
            }
        }
        return (null, null);
    }

    private static bool IsBelow(Canvas canvas, Canvas blocker, IReadOnlyList<Canvas> canvases)
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i] == blocker) return true;
            if (canvases[i] == canvas) return false;
        }
        return true;
    }

    /// <summary>Visits a canvas's elements in drawing order; with a blocker, only what is drawn after it is taken.</summary>
    private void Walk(RectTransform node, Graphic? blocker, ref bool collecting)
    {
        var obj = node.SceneObject;
        if (obj.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } group && (!group.BlocksRaycasts || !group.Interactable)) return;
        var isBlocker = blocker != null && blocker.SceneObject == obj;
        if (isBlocker) collecting = true;
        if (collecting && !isBlocker)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is not ISubmitHandler || !c.IsActiveAndEnabled) continue;
                if (c is Selectable s && !s.IsInteractable()) continue;
                _controls.Add((c, node.GetScreenRect()));
                break;
            }
        }
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i) is not RectTransform child) continue;
            var childObj = child.SceneObject;
            if (!childObj.ActiveSelf || childObj.IsDestroyed) continue;
            if (childObj.GetComponent<Canvas>() is { Enabled: true }) continue;
            Walk(child, blocker, ref collecting);
        }
    }

    /// <summary>Rows from the top of the screen down (controls whose middles lie within half a height of each other share a row), each left to right.</summary>
    private void SortReadingOrder()
    {
        _controls.Sort(static (a, b) => b.Rect.Center.Y.CompareTo(a.Rect.Center.Y));
        var start = 0;
        while (start < _controls.Count)
        {
            var first = _controls[start].Rect;
            var end = start + 1;
            while (end < _controls.Count && MathF.Abs(_controls[end].Rect.Center.Y - first.Center.Y) < MathF.Min(first.Height, _controls[end].Rect.Height) / 2) end++;
            _row.Clear();
            for (var i = start; i < end; i++) _row.Add(_controls[i]);
            _row.Sort(static (a, b) => a.Rect.X.CompareTo(b.Rect.X));
            for (var i = start; i < end; i++) _controls[i] = _row[i - start];
            start = end;
        }
    }

    public void Draw(DrawList list, int screenWidth, int screenHeight)
    {
        if (Focused?.SceneObject.RectTransform is not { } rt) return;
        var r = rt.GetScreenRect();
        if (ScrollOf(Focused) is { } scroll && (scroll.Viewport ?? scroll.SceneObject.RectTransform) is { } view)
            r = Clip(r, view.GetScreenRect());
        if (r.Width <= 0 || r.Height <= 0) return;
        var inner = Inflate(new Rect(r.X, screenHeight - r.YMax, r.Width, r.Height), RingGap);
        // A control at the window's edge keeps its whole ring in view: the ring moves in over the control there.
        var outer = Clip(Inflate(inner, RingWidth * 2), new Rect(0, 0, screenWidth, screenHeight));
        if (outer.Width <= RingWidth * 6 || outer.Height <= RingWidth * 6) return;
        // A light line between two dark ones: it shows on a light theme and on a dark one alike.
        Frame(list, outer, RingWidth * 3, Outer);
        Frame(list, Inflate(outer, -RingWidth), RingWidth, Inner);
    }

    private static Rect Inflate(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + by * 2, r.Height + by * 2);

    private static Rect Clip(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return x1 > x0 && y1 > y0 ? Rect.MinMax(x0, y0, x1, y1) : new Rect(x0, y0, 0, 0);
    }

    /// <summary>Four bars along the inside of a rectangle (top-left origin).</summary>
    private static void Frame(DrawList list, Rect r, float width, Color color)
    {
        list.AddRect(new Rect(r.X, r.Y, r.Width, width), color);
        list.AddRect(new Rect(r.X, r.YMax - width, r.Width, width), color);
        list.AddRect(new Rect(r.X, r.Y + width, width, r.Height - width * 2), color);
        list.AddRect(new Rect(r.XMax - width, r.Y + width, width, r.Height - width * 2), color);
    }
}
