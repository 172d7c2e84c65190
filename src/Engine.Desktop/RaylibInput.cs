using Engine.Input;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads the window's mouse, wheel, keyboard and typed characters into the frame's input; the mouse is the pointer.
/// Presses are taken from the window's event queues before the held state is read, so a key or button pressed and
/// released again between two frames still counts as one press.
/// </summary>
internal static class RaylibInput
{
    private const int LeftButton = 0;
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyTable();
    private static readonly Dictionary<KeyboardKey, KeyCode> CodeOf = Keys.ToDictionary(k => k.Key, k => k.Code);
    private static readonly IClipboard SystemClipboard = new WindowClipboard();

    /// <summary>Fills the input; <paramref name="pixelScale"/> turns window coordinates into framebuffer pixels.</summary>
    public static void Poll(InputState input, int screenHeight, float pixelScale)
    {
        var mouse = Raylib.GetMousePosition() * pixelScale;
        var pointer = new Vector2(mouse.X, screenHeight - mouse.Y);
        input.PointerIsMouse = true;
        while (GlfwButtonEvents.TryTake(out var button, out var down))
        {
            if (button != LeftButton) continue;
            if (down) input.SetPointerDown(pointer);
            else input.SetPointerUp(pointer);
        }
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) input.SetPointerDown(pointer);
        else input.SetPointerUp(pointer);
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            if (CodeOf.TryGetValue(key, out var pressed)) input.PressKey(pressed);
        foreach (var (code, key) in Keys)
        {
            input.SetKey(code, Raylib.IsKeyDown(key));
            if (Raylib.IsKeyPressedRepeat(key)) input.RepeatKey(code);
        }
        for (var cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed()) input.AddTypedCharacter(cp);
        input.Clipboard = SystemClipboard;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>
        {
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Space, KeyboardKey.Space),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
        };
        for (var i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        return table.ToArray();
    }

    /// <summary>The window system's clipboard, read only when a field pastes.</summary>
    private sealed class WindowClipboard : IClipboard
    {
        public string GetText() => Raylib.GetClipboardText_() ?? "";

        public void SetText(string text) => Raylib.SetClipboardText(text);
    }
}
