using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The native window and its GL context: opening, size in framebuffer pixels, focus and closing.</summary>
internal sealed class RaylibWindow : IDisposable
{
    private int _width;
    private int _height;
    private bool _open;

    private RaylibWindow()
    {
        _open = true;
        Refresh();
    }

    /// <summary>Framebuffer width in pixels, as of the last <see cref="Refresh"/>.</summary>
    public int Width => _width;

    public int Height => _height;

    /// <summary>Framebuffer pixels per window coordinate: above one where the system scales windows (a Retina display).</summary>
    public float PixelScale { get; private set; } = 1f;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    public static RaylibWindow? TryOpen(DesktopWindowSettings settings)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var flags = ConfigFlags.HighDpiWindow;
        if (settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady()) return null;
        // Escape is a game key (back), not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 240);
        Raylib.SetMouseOffset(0, 0);
        Raylib.SetMouseScale(1, 1);
        return new RaylibWindow();
    }

    /// <summary>Reads the framebuffer size; a minimised window keeps its last size.</summary>
    public void Refresh()
    {
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            _width = w;
            _height = h;
        }
        // GLFW reports the cursor in window coordinates; only macOS scales those against the framebuffer.
        PixelScale = OperatingSystem.IsMacOS() ? MathF.Max(1f, Raylib.GetWindowScaleDPI().X) : 1f;
    }

    /// <summary>Writes the back buffer as drawn so far to a PNG file.</summary>
    public static unsafe void SaveBackBuffer(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            PngEncoder.Write(path, new ReadOnlySpan<byte>(image.Data, 4 * image.Width * image.Height), image.Width, image.Height);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The screenshot could not be written to '{path}': {ex.Message}", ex);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
