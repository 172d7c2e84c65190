namespace Engine.Input;

/// <summary>
/// One press or release of the pointer's button as the window's event queue reported it: where it happened (screen
/// pixels, origin at the bottom left) and when (seconds on the window system's clock).
/// </summary>
public readonly record struct PointerEvent(Vector2 Position, bool Down, double Time);
