/*
 * Turns one SDL event at a time into a WindowEvent, which InputTranslator can apply without
 * knowing SDL. TryRead chooses by event type, looks keys up in a table built once, and copies
 * SDL's text into managed strings. Pointer coordinates pass through in window units, since
 * InputTranslator scales and flips them. Nothing is remembered between events, so keeping them in
 * order is the caller's part.
 */
using System.Runtime.InteropServices;
using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>Reads SDL's events as the window's own event records; events the game has no use for read as nothing.</summary>
internal static unsafe class SdlEvents
{
    /// <summary>
    /// A key missing here makes TryRead return false for its press and its release alike.
    /// </summary>
    private static readonly Dictionary<SDL_Keycode, KeyCode> Keys = BuildKeyTable();

    /// <summary>The record of an SDL event, or false for an event that is not the window's input.</summary>
    public static bool TryRead(in SDL_Event e, out WindowEvent read)
    {
        // SDL stamps events in nanoseconds: 1,500,000,000 becomes 1.5 seconds.
        var time = e.common.timestamp / 1e9;
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                read = WindowEvent.Move(e.motion.x, e.motion.y, time);
                return true;
            // Button 1 is SDL's left button; the others fail this guard and reach the default
            // case.
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == 1:
                read = WindowEvent.Press(e.button.x, e.button.y, time);
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == 1:
                read = WindowEvent.Release(e.button.x, e.button.y, time);
                return true;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                // A flipped wheel reports its values with the opposite sign, so negating them
                // keeps one direction for every mouse setting.
                var lines = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                read = WindowEvent.Wheel(lines, time);
                return true;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when Keys.TryGetValue(e.key.key, out var down):
                read = WindowEvent.KeyDown(down, e.key.repeat, time);
                return true;
            case SDL_EventType.SDL_EVENT_KEY_UP when Keys.TryGetValue(e.key.key, out var up):
                read = WindowEvent.KeyUp(up, time);
                return true;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                var composing = Text(e.edit.text);
                // SDL's cursor counts characters, so it is converted against the same string the
                // record carries.
                read = WindowEvent.Composing(composing, Utf16Index(composing, e.edit.start), time);
                return true;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                read = WindowEvent.Typed(Text(e.text.text), time);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                read = new WindowEvent(WindowEventKind.FocusGained, time);
                return true;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                read = new WindowEvent(WindowEventKind.FocusLost, time);
                return true;
            // Closing the window and quitting the application both become one close request.
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
            case SDL_EventType.SDL_EVENT_QUIT:
                read = new WindowEvent(WindowEventKind.CloseRequested, time);
                return true;
            default:
                // The default record's kind is PointerMoved, the enum's zero value, so callers
                // must go by the result.
                read = default;
                return false;
        }
    }

    /// <summary>
    /// Copies the text, because SDL's memory may be gone by the time the record is read; a null
    /// pointer gives an empty string.
    /// </summary>
    private static string Text(byte* utf8) => Marshal.PtrToStringUTF8((nint)utf8) ?? "";

    /// <summary>The UTF-16 index of the <paramref name="characters"/>-th character of the text (SDL counts characters).</summary>
    private static int Utf16Index(string text, int characters)
    {
        // A negative position means SDL gave no cursor, which is placed at the end of the text.
        if (characters <= 0) return characters < 0 ? text.Length : 0;
        var index = 0;
        // A character outside the basic plane takes two UTF-16 units: in "a😀b", position 2 steps
        // 0, 1, 3 and returns 3. A count past the end stops at the text's length.
        for (var n = 0; n < characters && index < text.Length; n++) index += char.IsHighSurrogate(text[index]) && index + 1 < text.Length ? 2 : 1;
        return index;
    }

    private static Dictionary<SDL_Keycode, KeyCode> BuildKeyTable()
    {
        var table = new Dictionary<SDL_Keycode, KeyCode>
        {
            [SDL_Keycode.SDLK_ESCAPE] = KeyCode.Escape,
            [SDL_Keycode.SDLK_RETURN] = KeyCode.Return,
            [SDL_Keycode.SDLK_SPACE] = KeyCode.Space,
            [SDL_Keycode.SDLK_BACKSPACE] = KeyCode.Backspace,
            [SDL_Keycode.SDLK_TAB] = KeyCode.Tab,
            [SDL_Keycode.SDLK_DELETE] = KeyCode.Delete,
            [SDL_Keycode.SDLK_LEFT] = KeyCode.LeftArrow,
            [SDL_Keycode.SDLK_RIGHT] = KeyCode.RightArrow,
            [SDL_Keycode.SDLK_UP] = KeyCode.UpArrow,
            [SDL_Keycode.SDLK_DOWN] = KeyCode.DownArrow,
            [SDL_Keycode.SDLK_LSHIFT] = KeyCode.LeftShift,
            [SDL_Keycode.SDLK_RSHIFT] = KeyCode.RightShift,
            [SDL_Keycode.SDLK_LCTRL] = KeyCode.LeftControl,
            [SDL_Keycode.SDLK_RCTRL] = KeyCode.RightControl,
            [SDL_Keycode.SDLK_LALT] = KeyCode.LeftAlt,
            [SDL_Keycode.SDLK_RALT] = KeyCode.RightAlt,
            [SDL_Keycode.SDLK_HOME] = KeyCode.Home,
            [SDL_Keycode.SDLK_END] = KeyCode.End,
            [SDL_Keycode.SDLK_KP_ENTER] = KeyCode.KeypadEnter,
            [SDL_Keycode.SDLK_PAGEUP] = KeyCode.PageUp,
            [SDL_Keycode.SDLK_PAGEDOWN] = KeyCode.PageDown,
        };
        // These loops need consecutive values in both enums; reordering KeyCode's letters, digits
        // or function keys would silently mismatch them.
        for (var i = 0; i < 26; i++) table[SDL_Keycode.SDLK_A + (uint)i] = KeyCode.A + i;
        for (var i = 0; i < 10; i++) table[SDL_Keycode.SDLK_0 + (uint)i] = KeyCode.Alpha0 + i;
        for (var i = 0; i < 12; i++) table[SDL_Keycode.SDLK_F1 + (uint)i] = KeyCode.F1 + i;
        return table;
    }
}
