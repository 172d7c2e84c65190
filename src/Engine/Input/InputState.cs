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

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Wheel movement of this frame; positive is away from the user.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>True when the pointer is a mouse (the desktop); false for a touch screen.</summary>
    public bool PointerIsMouse { get; set; } = true;

    internal void BeginFrame()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        ScrollDelta = 0;
        Array.Clear(_down);
        Array.Clear(_up);
    }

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
