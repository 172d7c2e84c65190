namespace Engine.Desktop;

/// <summary>How the desktop window opens: its size in window pixels, its title, its identity and its frame pacing.</summary>
public readonly record struct DesktopWindowSettings(
    int Width = DesktopWindowSettings.DefaultWidth,
    int Height = DesktopWindowSettings.DefaultHeight,
    string Title = "Game")
{
    /// <summary>The size a window opens at when nothing (the command line, a remembered window) names another.</summary>
    public const int DefaultWidth = 450;

    public const int DefaultHeight = 800;

    /// <summary>The smallest size the player can give the window unless the game names another.</summary>
    public const int SmallestWidth = 360;

    public const int SmallestHeight = 480;

    public bool VSync { get; init; } = true;

    /// <summary>The frame rate the loop is held to, whether a frame is drawn or skipped.</summary>
    public int TargetFps { get; init; } = 60;

    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the player can give the window.</summary>
    public int MinWidth { get; init; } = SmallestWidth;

    public int MinHeight { get; init; } = SmallestHeight;

    /// <summary>
    /// The window's class for the window system (X11's WM_CLASS), by which docks and task bars group the window and
    /// find its desktop entry; ASCII, unlike a title may be. Null leaves the window system's choice.
    /// </summary>
    public string? AppId { get; init; }

    /// <summary>PNG files of the window icon, one per size; the window system picks the size it shows.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];

    /// <summary>
    /// Asked once the window exists, while it is still hidden and before <see cref="Arrange"/>: a reason returned
    /// closes the window unseen and fails the opening with that reason. Work that decides whether the game can run
    /// at all goes on meanwhile instead of holding up the window.
    /// </summary>
    public Func<string?>? BeforeShow { get; init; }

    /// <summary>
    /// Chooses where the window goes once the screens are known, before it is first shown; null opens it at
    /// <see cref="Width"/> × <see cref="Height"/>, centred.
    /// </summary>
    public Func<IReadOnlyList<ScreenArea>, WindowPlacement>? Arrange { get; init; }
}
