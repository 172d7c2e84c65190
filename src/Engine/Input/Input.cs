using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// Input of the current frame: the pointer (mouse or first touch), keys by name, and the configured axes
/// "Horizontal" and "Vertical" (arrow keys and WASD) and "Mouse ScrollWheel".
/// </summary>
public static class Input
{
    private static InputState S => EngineLoop.Current.Input;

    /// <summary>The pointer's screen position in pixels, origin at the bottom left.</summary>
    public static Vector3 MousePosition => new(S.PointerPosition, 0);

    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;

    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressedThisFrame;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleasedThisFrame;

    public static int TouchCount => S.PointerHeld || S.PointerReleasedThisFrame ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0) throw new ArgumentOutOfRangeException(nameof(index), index, "There is no touch with this index this frame.");
        var phase = S.PointerPressedThisFrame ? TouchPhase.Began : S.PointerReleasedThisFrame ? TouchPhase.Ended : TouchPhase.Moved;
        return new Touch(0, S.PointerPosition, phase);
    }

    public static bool MousePresent => S.PointerIsMouse;

    public static bool TouchSupported => !S.PointerIsMouse;

    public static bool GetKey(string name) => S.IsHeld(KeyNames.Parse(name));

    public static bool GetKeyDown(string name) => S.IsDown(KeyNames.Parse(name));

    public static bool GetKeyUp(string name) => S.IsUp(KeyNames.Parse(name));

    public static bool GetKey(KeyCode key) => S.IsHeld(key);

    public static bool GetKeyDown(KeyCode key) => S.IsDown(key);

    public static bool GetKeyUp(KeyCode key) => S.IsUp(key);

    /// <summary>True when the system auto-repeated the held key this frame (not on the press itself).</summary>
    public static bool GetKeyRepeated(KeyCode key) => S.IsRepeated(key);

    /// <summary>Either Ctrl key is held.</summary>
    public static bool Control => S.IsHeld(KeyCode.LeftControl) || S.IsHeld(KeyCode.RightControl);

    /// <summary>Either Shift key is held.</summary>
    public static bool Shift => S.IsHeld(KeyCode.LeftShift) || S.IsHeld(KeyCode.RightShift);

    /// <summary>Either Alt key is held.</summary>
    public static bool Alt => S.IsHeld(KeyCode.LeftAlt) || S.IsHeld(KeyCode.RightAlt);

    /// <summary>Takes this frame's press of a key, so that readers after this one do not see it.</summary>
    public static void UseKey(KeyCode key) => S.ConsumeKeyDown(key);

    /// <summary>Keys read as up from now until the next scene has loaded: the screen is leaving.</summary>
    public static void SuspendKeysUntilSceneLoad() => S.SuspendKeysUntilSceneLoad();

    /// <summary>The characters typed this frame, in order; empty when none were.</summary>
    public static string InputString => S.InputString;

    /// <summary>The value of a configured axis, -1 to 1 (the scroll wheel gives its movement of the frame).</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => Axis(KeyCode.RightArrow, KeyCode.D) - Axis(KeyCode.LeftArrow, KeyCode.A),
        "Vertical" => Axis(KeyCode.UpArrow, KeyCode.W) - Axis(KeyCode.DownArrow, KeyCode.S),
        "Mouse ScrollWheel" => S.ScrollDelta,
        _ => throw new ArgumentException($"Input axis '{axisName}' is not set up; the axes are Horizontal, Vertical and Mouse ScrollWheel.", nameof(axisName)),
    };

    public static float GetAxisRaw(string axisName) => GetAxis(axisName);

    private static float Axis(KeyCode a, KeyCode b) => S.IsHeld(a) || S.IsHeld(b) ? 1f : 0f;
}
