using Engine.Input;

namespace Engine.Desktop.Input;

/// <summary>
/// One event of the window's queue, as the window system reported it: the pointer's place in window coordinates
/// (origin at the top left) for pointer events and the wheel's lines for the wheel; the key for key events, with
/// whether the system repeated it; the text for typed and composed text (with the cursor's place in the composition);
/// and when it happened, in seconds.
/// </summary>
internal readonly record struct WindowEvent(WindowEventKind Kind, double Time, float X = 0, float Y = 0, KeyCode? Key = null, bool Repeat = false, string? Text = null, int Cursor = 0)
{
    public static WindowEvent Press(float x, float y, double time = 0) => new(WindowEventKind.ButtonDown, time, x, y);

    public static WindowEvent Release(float x, float y, double time = 0) => new(WindowEventKind.ButtonUp, time, x, y);

    public static WindowEvent Move(float x, float y, double time = 0) => new(WindowEventKind.PointerMoved, time, x, y);

    public static WindowEvent KeyDown(KeyCode key, bool repeat = false, double time = 0) => new(WindowEventKind.KeyDown, time, Key: key, Repeat: repeat);

    public static WindowEvent KeyUp(KeyCode key, double time = 0) => new(WindowEventKind.KeyUp, time, Key: key);

    public static WindowEvent Composing(string text, int cursor, double time = 0) => new(WindowEventKind.TextEditing, time, Text: text, Cursor: cursor);

    public static WindowEvent Typed(string text, double time = 0) => new(WindowEventKind.TextInput, time, Text: text);

    public static WindowEvent Wheel(float lines, double time = 0) => new(WindowEventKind.Wheel, time, Y: lines);
}
