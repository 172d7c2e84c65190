using Engine.Core;
using Engine.Hosting;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// Routes the pointer. A press goes first to the UI: canvases from the highest sorting order down, within a
/// canvas the graphic drawn last that takes the pointer; the pointer events then bubble from that graphic's
/// object to the nearest ancestor that handles them. Only when no UI is under the pointer does the press go
/// to the top-most world collider (its behaviours get <see cref="Behaviour.OnMouseDown"/>, and
/// <see cref="Behaviour.OnMouseUp"/> when that pointer is released, wherever it is). One control at a time
/// may hold the keyboard (a field being edited, an open drop-down); it reads the keys before the game does
/// and loses the keyboard to a press outside it. While none does, the keys left over after the frame's updates
/// move the focus ring over the screen's controls (see <see cref="FocusNavigator"/>).
/// </summary>
public sealed class EventSystem
{
    private static readonly Comparison<Canvas> ByOrderDescending = static (a, b) => b.SortingOrder.CompareTo(a.SortingOrder);

    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _scratch = new();
    private readonly PointerEventData _data = new();
    private readonly FocusNavigator _navigator = new();
    private SceneObject? _pressedWorldObject;
    private SceneObject? _upTarget;
    private SceneObject? _hover;
    private IKeyboardFocus? _focus;
    private bool _uiPressed;
    private Vector2 _lastPosition;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem Current => EngineLoop.Current.EventSystem;

    /// <summary>How far in pixels a held pointer moves before a drag begins; shorter moves still click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>True when the pointer is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverUI()
    {
        var loop = EngineLoop.Current;
        LayoutAll(loop);
        return Raycast(loop.Input.PointerPosition) != null;
    }

    /// <summary>The top-most graphic that takes the pointer at a screen point (pixels, origin bottom left), as of the last layout.</summary>
    internal Graphic? Raycast(Vector2 screen)
    {
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var targets = canvas.Targets;
            for (var i = targets.Count - 1; i >= 0; i--)
            {
                var t = targets[i];
                if (t.ScreenRect.Contains(screen) && t.Graphic.IsActiveAndEnabled) return t.Graphic;
            }
        }
        return null;
    }

    /// <summary>True when the object is the one under the pointer or one of its ancestors.</summary>
    internal bool IsUnderPointer(SceneObject obj)
    {
        for (var t = _hover?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == obj) return true;
        return false;
    }

    /// <summary>The control under the keyboard's focus ring, or null while the ring is hidden.</summary>
    public Component? FocusedControl => _navigator.Focused;

    /// <summary>Puts the focus ring on a control (it should take <see cref="ISubmitHandler"/>); null hides the ring.</summary>
    public void SetFocusedControl(Component? control) => _navigator.Focus(control);

    /// <summary>The controls the focus ring can reach now, in the order Tab visits them.</summary>
    public IReadOnlyList<Component> FocusableControls()
    {
        var loop = EngineLoop.Current;
        LayoutAll(loop);
        return _navigator.Collect(_canvases, loop.Backend.ScreenWidth, loop.Backend.ScreenHeight).Select(static c => c.Control).ToArray();
    }

    /// <summary>The control holding the keyboard, if any.</summary>
    internal IKeyboardFocus? KeyboardFocus => _focus;

    /// <summary>Gives the keyboard to a control (null: to none); the previous holder is told it lost it.</summary>
    internal void SetKeyboardFocus(IKeyboardFocus? target)
    {
        if (_focus == target) return;
        var previous = _focus;
        _focus = target;
        previous?.FocusLost();
    }

    /// <summary>Lets go of a control that ends its own focus, without telling it.</summary>
    internal void ReleaseKeyboardFocus(IKeyboardFocus target)
    {
        if (_focus == target) _focus = null;
    }

    internal void ProcessKeys(InputState input)
    {
        if (_focus == null) return;
        try
        {
            _focus.ProcessKeys(input);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, _focus as Component);
        }
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    internal void Process(EngineLoop loop)
    {
        var input = loop.Input;
        var pos = input.PointerPosition;
        LayoutAll(loop);
        var handled = false;
        if (input.PointerEvents.Count > 0)
        {
            ProcessQueued(loop, input.PointerEvents);
            handled = true;
        }
        else if (input.PointerPressedThisFrame)
        {
            _navigator.Hide();
            Press(loop, pos);
            handled = true;
        }
        if (_uiPressed && pos != _lastPosition && (input.PointerHeld || input.PointerReleasedThisFrame))
        {
            Move(pos);
            handled = true;
        }
        if (input.ScrollDelta != 0)
        {
            Scroll(pos, input.ScrollDelta);
            handled = true;
        }
        if (input.PointerReleasedThisFrame && input.PointerEvents.Count == 0)
        {
            Release(loop, pos);
            handled = true;
        }
        if (handled) LayoutAll(loop);
        if (_focus == null && !input.KeysSuspended && _navigator.Process(loop, _canvases, input)) LayoutAll(loop);
        _hover = input.PointerIsMouse || input.PointerHeld ? Raycast(pos)?.SceneObject : null;
        _lastPosition = pos;
        input.WantsText = _focus is ICaretSource;
    }

    /// <summary>
    /// The frame's presses and releases one after another, each where it happened, so several clicks within one
    /// frame are several clicks, and a press here released there is pressed here and released there.
    /// </summary>
    private void ProcessQueued(EngineLoop loop, IReadOnlyList<PointerEvent> events)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Down)
            {
                _navigator.Hide();
                Press(loop, e.Position);
            }
            else
            {
                if (_uiPressed && e.Position != _lastPosition) Move(e.Position);
                Release(loop, e.Position);
            }
            _lastPosition = e.Position;
            if (i + 1 < events.Count) LayoutAll(loop);
        }
    }

    private void LayoutAll(EngineLoop loop)
    {
        _canvases.Sort(ByOrderDescending);
        var w = loop.Backend.ScreenWidth;
        var h = loop.Backend.ScreenHeight;
        foreach (var canvas in _canvases)
            if (canvas.IsActiveAndEnabled) canvas.Layout(w, h);
    }

    private void Press(EngineLoop loop, Vector2 pos)
    {
        var hit = Raycast(pos);
        if (_focus != null && !_focus.Owns(hit?.SceneObject))
        {
            var blocks = _focus.BlocksOutsidePress;
            LoseFocusOnPress();
            if (blocks) return;
        }
        if (hit == null)
        {
            PressWorld(loop, pos);
            return;
        }
        var obj = hit.SceneObject;
        _uiPressed = true;
        _data.Position = pos;
        _data.PressPosition = pos;
        _data.Delta = Vector2.Zero;
        _lastPosition = pos;
        _data.IsDragging = false;
        var down = FindHandler<IPointerDownHandler>(obj);
        _upTarget = down;
        _data.PointerPress = down ?? FindHandler<IPointerClickHandler>(obj);
        _data.PointerDrag = FindHandler<IDragHandler>(obj);
        if (_data.PointerDrag?.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true } scroll) scroll.StopMovement();
        Send<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
    }

    private void LoseFocusOnPress()
    {
        try
        {
            SetKeyboardFocus(null);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    private void Move(Vector2 pos)
    {
        _data.Delta = pos - _lastPosition;
        _data.Position = pos;
        if (!_data.IsDragging && _data.PointerDrag != null && Vector2.Distance(pos, _data.PressPosition) > DragThreshold)
        {
            _data.IsDragging = true;
            Send<IBeginDragHandler>(_data.PointerDrag, static (h, e) => h.OnBeginDrag(e));
            if (_data.PointerPress != null && _data.PointerPress != _data.PointerDrag)
            {
                Send<IPointerUpHandler>(_upTarget, static (h, e) => h.OnPointerUp(e));
                _upTarget = null;
                _data.PointerPress = null;
            }
        }
        if (_data.IsDragging) Send<IDragHandler>(_data.PointerDrag, static (h, e) => h.OnDrag(e));
    }

    private void Scroll(Vector2 pos, float delta)
    {
        var hit = Raycast(pos);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollRect>() is not { IsActiveAndEnabled: true } scroll) continue;
            scroll.OnScroll(delta);
            return;
        }
    }

    private void Release(EngineLoop loop, Vector2 pos)
    {
        if (_uiPressed)
        {
            _data.Position = pos;
            Send<IPointerUpHandler>(_upTarget, static (h, e) => h.OnPointerUp(e));
            var over = Raycast(pos);
            var press = _data.PointerPress;
            if (press != null && over != null && FindHandler<IPointerClickHandler>(over.SceneObject) == press)
                Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
            if (_data.IsDragging) Send<IEndDragHandler>(_data.PointerDrag, static (h, e) => h.OnEndDrag(e));
            _uiPressed = false;
            _upTarget = null;
            _data.PointerPress = null;
            _data.PointerDrag = null;
            _data.IsDragging = false;
        }
        ReleaseWorld(loop);
    }

    /// <summary>The object itself or its nearest ancestor with an active component of the handler type.</summary>
    private static SceneObject? FindHandler<T>(SceneObject obj) where T : class
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every live handler component of an object; a handler that throws is logged and the others still run.</summary>
    private void Send<T>(SceneObject? obj, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null || obj.IsDestroyed) return;
        var start = _scratch.Count;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++) _scratch.Add(components[i]);
        var end = _scratch.Count;
        for (var i = start; i < end; i++)
        {
            var c = _scratch[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, _data);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, c);
            }
        }
        _scratch.RemoveRange(start, end - start);
    }

    private void PressWorld(EngineLoop loop, Vector2 screen)
    {
        var cam = loop.Render.MainCamera;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 10));
        var hit = loop.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null) return;
        _pressedWorldObject = hit.SceneObject;
        loop.SendToBehaviours(_pressedWorldObject, static b => b.OnMouseDown());
    }

    private void ReleaseWorld(EngineLoop loop)
    {
        var obj = _pressedWorldObject;
        _pressedWorldObject = null;
        if (obj == null || obj.IsDestroyed) return;
        loop.SendToBehaviours(obj, static b => b.OnMouseUp());
    }
}
