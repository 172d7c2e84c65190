namespace Engine.Input;

/// <summary>
/// The input of one frame, filled by the backend (or by a test through the headless host). Screen points
/// are in pixels with the origin at the bottom left of the screen and y growing upward.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private char[] _typed = new char[16];
    private int _typedCount;
    private string? _inputString;

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement of this frame; positive is away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>True when the pointer is a mouse (the desktop); false for a touch screen.</summary>
    public bool PointerIsMouse { get; set; } = true;

    /// <summary>The characters typed this frame, in order; empty (and no new string) when none were.</summary>
    public string InputString => _typedCount == 0 ? "" : _inputString ??= new string(_typed, 0, _typedCount);

    /// <summary>The system clipboard, where the platform has one.</summary>
    public IClipboard? Clipboard { get; set; }

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0;
        Array.Clear(_down);
        Array.Clear(_up);
        _typedCount = 0;
        _inputString = null;
    }

    /// <summary>Adds a typed character (a Unicode code point) to this frame's <see cref="InputString"/>.</summary>
    public void AddTypedCharacter(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF) return;
        if (_typedCount + 2 > _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
        _typedCount += new System.Text.Rune(codepoint).EncodeToUtf16(_typed.AsSpan(_typedCount));
        _inputString = null;
    }

    /// <summary>Adds typed text to this frame's <see cref="InputString"/>.</summary>
    public void AddTypedText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (_typedCount == _typed.Length) Array.Resize(ref _typed, _typed.Length * 2);
            _typed[_typedCount++] = text[i];
        }
        _inputString = null;
    }

    /// <summary>Hides this frame's press of a key from later readers: a focused text field took it.</summary>
    internal void ConsumeKeyDown(KeyCode key) => _down[(int)key] = false;

    public void SetPointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerPressedThisFrame = true;
    }

    public void SetPointerUp(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerReleasedThisFrame = true;
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public bool IsHeld(KeyCode key) => _held[(int)key];
    public bool IsDown(KeyCode key) => _down[(int)key];
    public bool IsUp(KeyCode key) => _up[(int)key];
}
