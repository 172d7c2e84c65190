namespace Engine.Desktop;

/// <summary>One screen (monitor) of the desktop, as a rectangle in the desktop's window coordinates.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height);
