namespace Engine.Desktop;

/// <summary>How the desktop window opens: its size in window pixels, its title and its frame pacing.</summary>
public readonly record struct DesktopWindowSettings(int Width = 450, int Height = 800, string Title = "Game")
{
    public bool VSync { get; init; } = true;

    /// <summary>The frame rate the loop is held to, whether a frame is drawn or skipped.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Resizable { get; init; } = true;
}
