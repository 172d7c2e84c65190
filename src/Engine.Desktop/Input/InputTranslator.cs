using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// Turns the window's events, in the order the window system queued them, into the frame's input: every press and
/// release of the left button with its own place and time, pointer moves, the wheel, key presses, auto-repeats and
/// releases (a key pressed and released between two frames still counts as pressed), typed text and the input
/// method's composition. It also keeps what the window itself needs from the events: focus, a request to close,
/// and the fullscreen keys (F11, Alt+Enter). Window coordinates become framebuffer pixels with the origin at the
/// bottom left, as the engine's input has them.
/// </summary>
internal sealed class InputTranslator
{
    private bool _leftAlt;
    private bool _rightAlt;

    /// <summary>True while the window has the keyboard focus.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>True once the player asked to close the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>How often the player asked for fullscreen or back since the window last took the count.</summary>
    public int FullscreenToggles { get; set; }

    /// <summary>
    /// Applies one event to the frame's input; <paramref name="pixelScale"/> is framebuffer pixels per window
    /// coordinate, and <paramref name="screenHeight"/> the framebuffer's height, from which the engine's upward y is measured.
    /// </summary>
    public void Apply(in WindowEvent e, InputState input, float pixelScale, int screenHeight)
    {
        switch (e.Kind)
        {
            case WindowEventKind.PointerMoved:
                input.PointerPosition = ToScreen(e, pixelScale, screenHeight);
                break;
            case WindowEventKind.ButtonDown:
            case WindowEventKind.ButtonUp:
                input.AddPointerEvent(new PointerEvent(ToScreen(e, pixelScale, screenHeight), e.Kind == WindowEventKind.ButtonDown, e.Time));
                break;
            case WindowEventKind.Wheel:
                input.ScrollDelta += e.Y;
                break;
            case WindowEventKind.KeyDown when e.Key is { } key:
                if (e.Repeat) input.RepeatKey(key);
                else
                {
                    input.PressKey(key);
                    NoteAlt(key, true);
                    if (key == KeyCode.F11 || (key is KeyCode.Return or KeyCode.KeypadEnter && (_leftAlt || _rightAlt))) FullscreenToggles++;
                }
                break;
            case WindowEventKind.KeyUp when e.Key is { } key:
                input.SetKey(key, false);
                NoteAlt(key, false);
                break;
            case WindowEventKind.TextEditing:
                input.SetComposition(e.Text ?? "", e.Cursor);
                break;
            case WindowEventKind.TextInput:
                input.SetComposition("", 0);
                if (!string.IsNullOrEmpty(e.Text)) input.AddTypedText(e.Text);
                break;
            case WindowEventKind.FocusGained:
                Focused = true;
                break;
            case WindowEventKind.FocusLost:
                Focused = false;
                break;
            case WindowEventKind.CloseRequested:
                CloseRequested = true;
                break;
        }
    }

    /// <summary>Applies the events in order.</summary>
    public void Apply(IEnumerable<WindowEvent> events, InputState input, float pixelScale, int screenHeight)
    {
        foreach (var e in events) Apply(e, input, pixelScale, screenHeight);
    }

    private void NoteAlt(KeyCode key, bool held)
    {
        if (key == KeyCode.LeftAlt) _leftAlt = held;
        else if (key == KeyCode.RightAlt) _rightAlt = held;
    }

    private static Vector2 ToScreen(in WindowEvent e, float pixelScale, int screenHeight) => new(e.X * pixelScale, screenHeight - e.Y * pixelScale);
}
