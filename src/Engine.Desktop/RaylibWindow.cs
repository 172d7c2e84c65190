using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The native window and its GL context: opening (placed, with its class and icon, before it is first shown), size
/// in framebuffer pixels, focus, borderless fullscreen on F11 or Alt+Enter, and the placement to remember.
/// </summary>
internal sealed class RaylibWindow : IDisposable
{
    private int _width;
    private int _height;
    private bool _open;

    /// <summary>The window's rectangle the last time it was neither maximised nor fullscreen.</summary>
    private WindowPlacement _normal;

    private bool _fullscreen;
    private bool _maximizedBeforeFullscreen;

    private RaylibWindow(WindowPlacement normal)
    {
        _open = true;
        _normal = normal;
        Refresh();
    }

    /// <summary>Framebuffer width in pixels, as of the last <see cref="Refresh"/>.</summary>
    public int Width => _width;

    public int Height => _height;

    /// <summary>Framebuffer pixels per window coordinate: above one where the system scales windows (a Retina display).</summary>
    public float PixelScale { get; private set; } = 1f;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    public bool Fullscreen => _fullscreen;

    /// <summary>Where the window is now: its normal rectangle, and whether it is maximised or fullscreen.</summary>
    public WindowPlacement Placement => _normal with
    {
        Maximized = _fullscreen ? _maximizedBeforeFullscreen : Raylib.IsWindowMaximized(),
        Fullscreen = _fullscreen,
    };

    /// <summary>
    /// Opens the window hidden, places it and shows it; null when no window opened, or with
    /// <paramref name="refusal"/> set when <see cref="DesktopWindowSettings.BeforeShow"/> closed it unseen.
    /// </summary>
    public static RaylibWindow? TryOpen(DesktopWindowSettings settings, out string? refusal)
    {
        refusal = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        // Hidden until it is placed, so that it never shows at a size or place it is about to leave.
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // Decoding the icon files needs no window: it goes on while the window system makes one.
        var icons = Task.Run(() => LoadIcons(settings.IconFiles));
        // GLFW names the X11 window class after the title the window is created with and never changes it, so the
        // window is created under its class and given its real title before it is shown.
        Raylib.InitWindow(settings.Width, settings.Height, settings.AppId ?? settings.Title);
        if (!Raylib.IsWindowReady())
        {
            UnloadIcons(icons.Result);
            return null;
        }
        if (settings.AppId != null) Raylib.SetWindowTitle(settings.Title);
        // Escape is a game key (back), not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(settings.MinWidth, settings.MinHeight);
        Raylib.SetMouseOffset(0, 0);
        Raylib.SetMouseScale(1, 1);
        SetIcons(icons.Result);
        if (settings.BeforeShow?.Invoke() is { } reason)
        {
            Raylib.CloseWindow();
            refusal = reason;
            return null;
        }

        var placement = settings.Arrange?.Invoke(Screens()) ?? new WindowPlacement(settings.Width, settings.Height);
        var width = Math.Max(placement.Width, settings.MinWidth);
        var height = Math.Max(placement.Height, settings.MinHeight);
        Raylib.SetWindowSize(width, height);
        if (placement is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        var position = Raylib.GetWindowPosition();
        var window = new RaylibWindow(new WindowPlacement(width, height, (int)position.X, (int)position.Y));
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (placement.Maximized) Raylib.MaximizeWindow();
        if (placement.Fullscreen) window.ToggleFullscreen();
        return window;
    }

    /// <summary>The desktop's screens, in the order the window system lists them.</summary>
    public static IReadOnlyList<ScreenArea> Screens()
    {
        var count = Raylib.GetMonitorCount();
        var screens = new List<ScreenArea>(count);
        for (var i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return screens;
    }

    /// <summary>
    /// Once a frame: applies the window keys pressed since the last frame, reads the framebuffer size (a minimised
    /// window keeps its last size) and notes the normal rectangle while the window has it.
    /// </summary>
    public void Refresh()
    {
        if (FullscreenKeyPressed()) ToggleFullscreen();
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            _width = w;
            _height = h;
        }
        // GLFW reports the cursor in window coordinates; only macOS scales those against the framebuffer.
        PixelScale = OperatingSystem.IsMacOS() ? MathF.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;
        if (!_fullscreen && !Raylib.IsWindowMaximized() && !Raylib.IsWindowMinimized()) NoteNormal();
    }

    /// <summary>
    /// Borderless fullscreen on the window's screen, or back to the window it was before (its size, place and
    /// maximised state). The window itself is moved and sized, which needs no help from a window manager.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!_fullscreen)
        {
            _maximizedBeforeFullscreen = Raylib.IsWindowMaximized();
            if (!_maximizedBeforeFullscreen) NoteNormal();
            if (_maximizedBeforeFullscreen) Raylib.RestoreWindow();
            var screen = ScreenOfWindow();
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition(screen.X, screen.Y);
            Raylib.SetWindowSize(screen.Width, screen.Height);
            _fullscreen = true;
            return;
        }
        _fullscreen = false;
        Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowSize(_normal.Width, _normal.Height);
        if (_normal is { X: { } x, Y: { } y }) Raylib.SetWindowPosition(x, y);
        if (_maximizedBeforeFullscreen) Raylib.MaximizeWindow();
    }

    private static bool FullscreenKeyPressed()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) return true;
        var enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter);
        return enter && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
    }

    private void NoteNormal()
    {
        var at = Raylib.GetWindowPosition();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (w > 0 && h > 0) _normal = new WindowPlacement(w, h, (int)at.X, (int)at.Y);
    }

    /// <summary>The screen under the window's centre; the first screen where none is.</summary>
    private static ScreenArea ScreenOfWindow()
    {
        var screens = Screens();
        var at = Raylib.GetWindowPosition();
        var cx = at.X + Raylib.GetScreenWidth() / 2f;
        var cy = at.Y + Raylib.GetScreenHeight() / 2f;
        foreach (var s in screens)
            if (cx >= s.X && cx < s.X + s.Width && cy >= s.Y && cy < s.Y + s.Height) return s;
        return screens.Count > 0 ? screens[0] : new ScreenArea(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The icon images of the PNG files, in the window's pixel format; a file that cannot be read is named once and left out.</summary>
    private static List<Image> LoadIcons(IReadOnlyList<string> files)
    {
        var images = new List<Image>(files.Count);
        foreach (var file in files)
        {
            var image = File.Exists(file) ? Raylib.LoadImage(file) : default;
            if (image.Width <= 0)
            {
                Engine.Core.Debug.LogWarning($"The window icon '{file}' cannot be read; the window has no icon of that size.");
                continue;
            }
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        return images;
    }

    /// <summary>Gives the window its icon images (the window system picks the size it shows) and frees them.</summary>
    private static unsafe void SetIcons(List<Image> images)
    {
        try
        {
            if (images.Count == 0) return;
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            UnloadIcons(images);
        }
    }

    private static void UnloadIcons(List<Image> images)
    {
        foreach (var image in images) Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Writes the back buffer as drawn so far to a PNG file, reading it a band of rows at a time, so that no copy of
    /// the whole frame is made. Every pixel is written opaque, as the window shows it.
    /// </summary>
    public static void SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        try
        {
            PngEncoder.Write(path, width, height, (top, rows, rgba) =>
            {
                OpenGl.ReadPixels(height - top - rows, width, rows, rgba);
                TopRowFirst(rgba, 4 * width, rows);
                for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The screenshot could not be written to '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>Turns a band read bottom row first into one whose top row is first.</summary>
    private static void TopRowFirst(Span<byte> band, int rowBytes, int rows)
    {
        Span<byte> swap = stackalloc byte[Math.Min(rowBytes, 1024)];
        for (int a = 0, b = rows - 1; a < b; a++, b--)
        {
            var upper = band.Slice(a * rowBytes, rowBytes);
            var lower = band.Slice(b * rowBytes, rowBytes);
            for (var at = 0; at < rowBytes; at += swap.Length)
            {
                var n = Math.Min(swap.Length, rowBytes - at);
                upper.Slice(at, n).CopyTo(swap);
                lower.Slice(at, n).CopyTo(upper.Slice(at, n));
                swap[..n].CopyTo(lower.Slice(at, n));
            }
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
