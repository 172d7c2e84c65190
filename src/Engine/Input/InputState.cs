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
    private readonly bool[] _repeated = new bool[KeyCount];
    private readonly bool[] _tapped = new bool[KeyCount];
    private readonly bool[] _releaseNextFrame = new bool[KeyCount];
    private bool _anyTapped;
    private char[] _typed = new char[16];
    private int _typedCount;
    private string? _inputString;
    private readonly List<PointerEvent> _pointerEvents = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>
    /// This frame's presses and releases of the pointer's button in the order they happened, each with its own
    /// place, where the platform queues them; empty where it only reports the button's state.
    /// </summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _pointerEvents;

    /// <summary>Wheel movement of this frame; positive is away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>True when the pointer is a mouse (the desktop); false for a touch screen.</summary>
    public bool PointerIsMouse { get; set; } = true;

    /// <summary>The characters typed this frame, in order; empty (and no new string) when none were.</summary>
    public string InputString => _typedCount == 0 ? "" : _inputString ??= new string(_typed, 0, _typedCount);

    /// <summary>
    /// True from a call of <see cref="SuspendKeysUntilSceneLoad"/> until the next scene has loaded: every key then
    /// reads as up, so a key pressed while a screen is leaving reaches nothing of the screen being left.
    /// </summary>
    public bool KeysSuspended { get; private set; }

    /// <summary>The system clipboard, where the platform has one.</summary>
    public IClipboard? Clipboard { get; set; }

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        _pointerEvents.Clear();
        ScrollDelta = 0;
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_repeated);
        Array.Clear(_tapped);
        _anyTapped = false;
        for (var i = 0; i < KeyCount; i++)
        {
            if (!_releaseNextFrame[i]) continue;
            _releaseNextFrame[i] = false;
            _held[i] = false;
            _up[i] = true;
        }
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

    /// <summary>
    /// True while a text field holds the keyboard. The platform turns its input method on for such a field only, so
    /// that elsewhere the keys reach the game as keys rather than as the start of a composition.
    /// </summary>
    public bool WantsText { get; internal set; }

    /// <summary>
    /// The text the system's input method is composing and has not yet committed (a Chinese word being typed by its
    /// sounds), empty when none is; it stays from frame to frame until the input method changes or commits it.
    /// </summary>
    public string Composition { get; private set; } = "";

    /// <summary>Where the input method's cursor is in <see cref="Composition"/>, in UTF-16 units.</summary>
    public int CompositionCursor { get; private set; }

    /// <summary>The input method's composition as it now is; an empty text ends it.</summary>
    public void SetComposition(string text, int cursor)
    {
        Composition = text;
        CompositionCursor = Math.Clamp(cursor, 0, text.Length);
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

    /// <summary>Hides this frame's press (and auto-repeat) of a key from later readers: something took it.</summary>
    public void ConsumeKeyDown(KeyCode key)
    {
        _down[(int)key] = false;
        _repeated[(int)key] = false;
    }

    /// <summary>Keys read as up until the next scene load.</summary>
    public void SuspendKeysUntilSceneLoad() => KeysSuspended = true;

    internal void SceneLoaded() => KeysSuspended = false;

    public void SetPointerDown(Vector2 position)
    {
        PointerPosition = position;
        if (PointerHeld) return;
        PointerHeld = true;
        PointerPressedThisFrame = true;
    }

    /// <summary>
    /// A press or release taken from the window's event queue: it is kept in <see cref="PointerEvents"/> and sets the
    /// pointer's state as <see cref="SetPointerDown"/> or <see cref="SetPointerUp"/> would, so a press and release
    /// within one frame still read as this frame's press and release.
    /// </summary>
    public void AddPointerEvent(PointerEvent e)
    {
        // A repeated report of the state the button is already in changes nothing but the place.
        if (e.Down == PointerHeld)
        {
            PointerPosition = e.Position;
            return;
        }
        _pointerEvents.Add(e);
        PointerPosition = e.Position;
        if (e.Down) PointerPressedThisFrame = true;
        else PointerReleasedThisFrame = true;
        PointerHeld = e.Down;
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
        // A key tapped within this frame stays held until the next one, and so does a modifier let go in a frame
        // in which a key was tapped: a chord typed faster than a frame (Shift+Tab, Ctrl+Z) still finds its
        // modifier held when the other key's press is read.
        if (!held && _held[i] && (_tapped[i] || (_anyTapped && IsModifier(key))))
        {
            _releaseNextFrame[i] = true;
            return;
        }
        _releaseNextFrame[i] = false;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    /// <summary>
    /// A press taken from the window's event queue: it counts as this frame's press even when the key was
    /// released again before the frame began (a quick tap) or was held over from the last frame and pressed anew.
    /// A key released again within the frame reads as held for this frame and as released (up) in the next.
    /// </summary>
    public void PressKey(KeyCode key)
    {
        _down[(int)key] = true;
        _held[(int)key] = true;
        _tapped[(int)key] = true;
        _anyTapped = true;
    }

    private static bool IsModifier(KeyCode key) => key is KeyCode.LeftShift or KeyCode.RightShift or KeyCode.LeftControl or KeyCode.RightControl or KeyCode.LeftAlt or KeyCode.RightAlt;

    /// <summary>The system repeated a held key this frame (its auto-repeat).</summary>
    public void RepeatKey(KeyCode key)
    {
        if (_held[(int)key]) _repeated[(int)key] = true;
    }

    public bool IsHeld(KeyCode key) => !KeysSuspended && _held[(int)key];
    public bool IsDown(KeyCode key) => !KeysSuspended && _down[(int)key];
    public bool IsUp(KeyCode key) => !KeysSuspended && _up[(int)key];

    /// <summary>True when the system auto-repeated the held key this frame.</summary>
    public bool IsRepeated(KeyCode key) => !KeysSuspended && _repeated[(int)key];
}
