namespace Engine.Desktop;

/// <summary>How the desktop window opens: its size in window pixels, its title and its frame pacing.</summary>
public readonly record struct DesktopWindowSettings(int Width = 450, int Height = 800, string Title = "Game")
{
    /// <summary>Asks for 4× multisampling; the window opens without it where the driver has none.</summary>
    public bool Msaa { get; init; } = true;

    public bool VSync { get; init; } = true;

    /// <summary>The frame rate the loop is held to where there is no vertical sync.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Resizable { get; init; } = true;
}
