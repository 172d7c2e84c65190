namespace Engine.Desktop;

/// <summary>
/// Where the desktop window is and how it is shown, in window coordinates: the rectangle it has when it is neither
/// maximised nor fullscreen (the one it goes back to from either), and those two states. A null position leaves
/// the choice to the window system, which centres the window on the first screen.
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X = null, int? Y = null, bool Maximized = false, bool Fullscreen = false);
