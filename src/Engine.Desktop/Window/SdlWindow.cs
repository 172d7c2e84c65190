using Engine.Desktop.Graphics;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>
/// The native window and its GL context through SDL: opening (hidden until it is placed, with its class and icon),
/// size in framebuffer pixels, borderless fullscreen on F11 or Alt+Enter, and the placement to remember.
/// </summary>
internal sealed unsafe class SdlWindow : IDisposable
{
    private SDL_Window* _window;
    private SDL_GLContextState* _context;
    private int _width;
    private int _height;

    /// <summary>The window's rectangle when it is neither maximised nor fullscreen.</summary>
    private readonly NormalRectangle _normal = new(default);

    private bool _fullscreen;

    /// <summary>Whether the window manager holds the window fullscreen, rather than the window having been sized over the screen.</summary>
    private bool _fullscreenByManager;

    private bool _maximizedBeforeFullscreen;

    /// <summary>
    /// Whether the window is maximised: as asked, then as the window system's events say. Without a window manager
    /// nothing answers a request to maximise, and the state asked for is still the one to remember.
    /// </summary>
    private bool _maximized;
    private bool _takingText;
    private SDL_Rect _textArea;

    private SdlWindow(SDL_Window* window, SDL_GLContextState* context, bool embedded)
    {
        _window = window;
        _context = context;
        Embedded = embedded;
    }

    /// <summary>Framebuffer width in pixels, as of the last <see cref="Refresh"/>.</summary>
    public int Width => _width;

    public int Height => _height;

    /// <summary>Framebuffer pixels per window coordinate: above one where the system scales windows (a Retina display).</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>True when the context is OpenGL ES 3.0 rather than desktop OpenGL 3.3.</summary>
    public bool Embedded { get; }

    public bool Fullscreen => _fullscreen;

    /// <summary>Where the window is now: its normal rectangle, and whether it is maximised or fullscreen.</summary>
    public WindowPlacement Placement => (_fullscreen || _maximized ? _normal.Settled : _normal.Latest) with
    {
        Maximized = _fullscreen ? _maximizedBeforeFullscreen : _maximized,
        Fullscreen = _fullscreen,
    };

    /// <summary>
    /// Opens the window hidden with its GL context, places it and shows it; null with <paramref name="failure"/> set
    /// to one sentence naming what is missing, or to the reason <see cref="DesktopWindowSettings.BeforeShow"/> gave.
    /// </summary>
    public static SdlWindow? TryOpen(DesktopWindowSettings settings, out string? failure)
    {
        failure = NoDisplayVariable();
        if (failure != null) return null;
        try
        {
            return Open(settings, out failure);
        }
        catch (DllNotFoundException)
        {
            // The loader's own message runs over several lines of every path it tried; one line names the file.
            var file = OperatingSystem.IsWindows() ? "SDL3.dll" : OperatingSystem.IsMacOS() ? "libSDL3.dylib" : "libSDL3.so";
            failure = $"The SDL3 library is missing: {file} is neither beside the game nor installed on the system.";
            return null;
        }
    }

    private static SdlWindow? Open(DesktopWindowSettings settings, out string? failure)
    {
        failure = null;
        NativeHeap.ReturnLargeBlocksAtOnce();
        if (settings.AppId != null) SDL3.SDL_SetHint(SDL3.SDL_HINT_APP_ID, settings.AppId);
        // Escape and the window's close button are the game's to handle; SDL is not to quit on its own.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_QUIT_ON_LAST_WINDOW_CLOSE, "0");
        // The text fields draw the input method's composition underlined at their caret; the input method keeps its
        // list of candidates. Left to itself, IBus would keep the composition in a window of its own, unseen where the
        // desktop shows no input method panel.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_IME_IMPLEMENTED_UI, "composition");
        // Without a Wayland session SDL would still try Wayland's default socket first, whose library writes its
        // failure to standard error; the X display is then the only one there is.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            failure = $"No display found: the window system does not answer ({SDL3.SDL_GetError()}).";
            SDL3.SDL_Quit();
            return null;
        }
        // Decoding the icon files needs no window: it goes on while the window system makes one.
        var icons = Task.Run(() => LoadIcons(settings.IconFiles));
        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (settings.Resizable) flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        var window = CreateWithContext(settings, flags, out var context, out var embedded, out failure);
        if (window == null)
        {
            FreeIcons(icons.Result);
            SDL3.SDL_Quit();
            return null;
        }
        var opened = new SdlWindow(window, context, embedded);
        var missing = Gl.Load(name => SDL3.SDL_GL_GetProcAddress(name));
        if (missing != null)
        {
            FreeIcons(icons.Result);
            opened.Dispose();
            failure = $"No OpenGL 3.3 or OpenGL ES 3.0 found: the GL driver lacks {missing}.";
            return null;
        }
        SDL3.SDL_GL_SetSwapInterval(settings.VSync ? 1 : 0);
        SDL3.SDL_SetWindowMinimumSize(window, settings.MinWidth, settings.MinHeight);
        if (settings.AppId != null) X11Identity.SetClass(window, settings.AppId);
        SetIcons(window, icons.Result);
        if (settings.BeforeShow?.Invoke() is { } reason)
        {
            opened.Dispose();
            failure = reason;
            return null;
        }

        var placement = settings.Arrange?.Invoke(Screens()) ?? new WindowPlacement(settings.Width, settings.Height);
        var width = Math.Max(placement.Width, settings.MinWidth);
        var height = Math.Max(placement.Height, settings.MinHeight);
        SDL3.SDL_SetWindowSize(window, width, height);
        if (placement is { X: { } x, Y: { } y }) SDL3.SDL_SetWindowPosition(window, x, y);
        else SDL3.SDL_SetWindowPosition(window, (int)SDL3.SDL_WINDOWPOS_CENTERED, (int)SDL3.SDL_WINDOWPOS_CENTERED);
        // Maximised while still hidden, so that the window system shows it maximised rather than growing it after.
        if (placement.Maximized) opened.Maximize();
        SDL3.SDL_ShowWindow(window);
        SDL3.SDL_SyncWindow(window);
        var normal = new WindowPlacement(width, height, placement.X, placement.Y);
        if (placement.X == null)
        {
            int px, py;
            SDL3.SDL_GetWindowPosition(window, &px, &py);
            normal = normal with { X = px, Y = py };
        }
        opened._normal.Take(normal);
        if (placement.Fullscreen) opened.ToggleFullscreen();
        opened.Refresh();
        return opened;
    }

    /// <summary>
    /// The window with an OpenGL 3.3 core context, or where the driver has none, one with OpenGL ES 3.0 (a new window:
    /// the window system may choose its pixel format by the kind of context).
    /// </summary>
    private static SDL_Window* CreateWithContext(DesktopWindowSettings settings, SDL_WindowFlags flags, out SDL_GLContextState* context, out bool embedded, out string? failure)
    {
        failure = null;
        context = null;
        string? error = null;
        foreach (var es in new[] { false, true })
        {
            embedded = es;
            SDL3.SDL_GL_ResetAttributes();
            SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)(es ? SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_ES : SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE));
            SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
            SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, es ? 0 : 3);
            SDL3.SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
            var window = SDL3.SDL_CreateWindow(settings.Title, settings.Width, settings.Height, flags);
            if (window == null)
            {
                failure = $"No display found: the window could not be opened ({SDL3.SDL_GetError()}).";
                return null;
            }
            context = SDL3.SDL_GL_CreateContext(window);
            if (context != null) return window;
            error ??= SDL3.SDL_GetError();
            SDL3.SDL_DestroyWindow(window);
        }
        embedded = false;
        failure = $"No OpenGL 3.3 or OpenGL ES 3.0 found: the display's GL driver gives neither ({error}).";
        return null;
    }

    /// <summary>Where the display variables themselves say no window can open, the sentence that says why.</summary>
    private static string? NoDisplayVariable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run the game in a desktop session or under xvfb-run.";
    }

    /// <summary>The desktop's screens, in the order the window system lists them.</summary>
    public static IReadOnlyList<ScreenArea> Screens()
    {
        int count;
        var displays = SDL3.SDL_GetDisplays(&count);
        var screens = new List<ScreenArea>(Math.Max(count, 0));
        if (displays == null) return screens;
        for (var i = 0; i < count; i++)
        {
            SDL_Rect r;
            if (SDL3.SDL_GetDisplayBounds(displays[i], &r)) screens.Add(new ScreenArea(r.x, r.y, r.w, r.h));
        }
        SDL3.SDL_free(displays);
        return screens;
    }

    /// <summary>
    /// Once a frame: applies the fullscreen keys pressed since the last frame, reads the framebuffer size (a
    /// minimised window keeps its last size) and notes the normal rectangle while the window has it.
    /// </summary>
    public void Refresh(int fullscreenToggles = 0)
    {
        for (var i = 0; i < fullscreenToggles; i++) ToggleFullscreen();
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(_window, &w, &h);
        if (w > 0 && h > 0)
        {
            _width = w;
            _height = h;
        }
        var density = SDL3.SDL_GetWindowPixelDensity(_window);
        PixelScale = density > 0 ? density : 1f;
        if (!_fullscreen && !_maximized && !Has(SDL_WindowFlags.SDL_WINDOW_MINIMIZED) && Rectangle() is { } now)
            _normal.See(now, SDL3.SDL_GetTicks());
    }

    /// <summary>The window system says the window was maximised (true) or restored from being maximised (false).</summary>
    public void NoteMaximized(bool maximized)
    {
        if (maximized) _normal.Drop();
        if (!_fullscreen) _maximized = maximized;
    }

    private void Maximize()
    {
        SDL3.SDL_MaximizeWindow(_window);
        _maximized = true;
    }

    /// <summary>
    /// Turns the system's input method on (typed text and compositions arrive as text) or off (keys arrive as keys
    /// only), as a text field takes or leaves the keyboard.
    /// </summary>
    public void TakeText(bool wanted)
    {
        if (wanted == _takingText) return;
        _takingText = wanted;
        if (wanted) SDL3.SDL_StartTextInput(_window);
        else SDL3.SDL_StopTextInput(_window);
    }

    /// <summary>
    /// Tells the input method where the caret stands, so its candidate window opens beside it; SDL is asked again
    /// only when the caret has moved.
    /// </summary>
    public void SetTextInputArea(Rect caret)
    {
        var area = TextInputArea(caret, PixelScale);
        if (area.x == _textArea.x && area.y == _textArea.y && area.w == _textArea.w && area.h == _textArea.h) return;
        _textArea = area;
        SDL3.SDL_SetTextInputArea(_window, &area, 0);
    }

    /// <summary>
    /// A caret in framebuffer pixels (top left) as the window coordinates SDL places the input method in: the
    /// smallest whole rectangle around it, at least a coordinate wide and high.
    /// </summary>
    internal static SDL_Rect TextInputArea(Rect caret, float pixelScale)
    {
        var x = (int)MathF.Floor(caret.X / pixelScale);
        var y = (int)MathF.Floor(caret.Y / pixelScale);
        var right = (int)MathF.Ceiling(caret.XMax / pixelScale);
        var bottom = (int)MathF.Ceiling(caret.YMax / pixelScale);
        return new SDL_Rect { x = x, y = y, w = Math.Max(1, right - x), h = Math.Max(1, bottom - y) };
    }

    /// <summary>Shows the frame drawn into the back buffer.</summary>
    public void Swap() => SDL3.SDL_GL_SwapWindow(_window);

    /// <summary>Names the window anew, as the title bar and the task switcher show it.</summary>
    public void SetTitle(string title) => SDL3.SDL_SetWindowTitle(_window, title);

    /// <summary>
    /// The window system says the window went fullscreen (true) or left it (false): a window manager's own key or
    /// menu did it, or it answered the game's request.
    /// </summary>
    public void NoteFullscreen(bool fullscreen)
    {
        if (fullscreen) _normal.Drop();
        if (fullscreen && !_fullscreen)
        {
            _maximizedBeforeFullscreen = _maximized;
            _fullscreen = _fullscreenByManager = true;
        }
        else if (!fullscreen && _fullscreen && _fullscreenByManager)
        {
            _fullscreen = _fullscreenByManager = false;
        }
    }

    /// <summary>
    /// Borderless fullscreen on the window's screen, or back to the window it was before (its size, place and
    /// maximised state). Where a window manager makes windows fullscreen, it is asked to, so that it knows the window
    /// covers the screen (above its panels), keeps the window's frame and place for its return and tells the
    /// desktop's other programs; without one, the window itself is moved and sized over the screen.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (_fullscreen ? _fullscreenByManager : X11WindowManager.HandlesFullscreen(_window))
        {
            ToggleFullscreenByManager();
            return;
        }
        if (!_fullscreen)
        {
            _maximizedBeforeFullscreen = _maximized;
            if (!_maximizedBeforeFullscreen) TakeNormal();
            if (_maximizedBeforeFullscreen) SDL3.SDL_RestoreWindow(_window);
            _maximized = false;
            var screen = ScreenOfWindow();
            SDL3.SDL_SetWindowBordered(_window, false);
            SDL3.SDL_SetWindowPosition(_window, screen.X, screen.Y);
            SDL3.SDL_SetWindowSize(_window, screen.Width, screen.Height);
            SDL3.SDL_SyncWindow(_window);
            _fullscreen = true;
            return;
        }
        _fullscreen = false;
        SDL3.SDL_SetWindowBordered(_window, true);
        var normal = _normal.Settled;
        SDL3.SDL_SetWindowSize(_window, normal.Width, normal.Height);
        if (normal is { X: { } x, Y: { } y }) SDL3.SDL_SetWindowPosition(_window, x, y);
        SDL3.SDL_SyncWindow(_window);
        if (_maximizedBeforeFullscreen) Maximize();
    }

    /// <summary>
    /// Asks the window manager for fullscreen on the desktop's own mode, or to end it; it brings the window back to
    /// its frame, size, place and maximised state itself.
    /// </summary>
    private void ToggleFullscreenByManager()
    {
        if (!_fullscreen)
        {
            _maximizedBeforeFullscreen = _maximized;
            if (!_maximized) TakeNormal();
            SDL3.SDL_SetWindowFullscreenMode(_window, null);
            SDL3.SDL_SetWindowFullscreen(_window, true);
            SDL3.SDL_SyncWindow(_window);
            _fullscreen = _fullscreenByManager = true;
            return;
        }
        SDL3.SDL_SetWindowFullscreen(_window, false);
        SDL3.SDL_SyncWindow(_window);
        _fullscreen = _fullscreenByManager = false;
    }

    private bool Has(SDL_WindowFlags flag) => (SDL3.SDL_GetWindowFlags(_window) & flag) != 0;

    /// <summary>The window's place and size now, in window coordinates; null while it has no size.</summary>
    private WindowPlacement? Rectangle()
    {
        int x, y, w, h;
        SDL3.SDL_GetWindowPosition(_window, &x, &y);
        SDL3.SDL_GetWindowSize(_window, &w, &h);
        return w > 0 && h > 0 ? new WindowPlacement(w, h, x, y) : null;
    }

    private void TakeNormal()
    {
        if (Rectangle() is { } now) _normal.Take(now);
    }

    /// <summary>The screen under the window's centre; the first screen where none is.</summary>
    private ScreenArea ScreenOfWindow()
    {
        var screens = Screens();
        int x, y, w, h;
        SDL3.SDL_GetWindowPosition(_window, &x, &y);
        SDL3.SDL_GetWindowSize(_window, &w, &h);
        var cx = x + w / 2;
        var cy = y + h / 2;
        foreach (var s in screens)
            if (cx >= s.X && cx < s.X + s.Width && cy >= s.Y && cy < s.Y + s.Height) return s;
        return screens.Count > 0 ? screens[0] : new ScreenArea(0, 0, w, h);
    }

    /// <summary>The icon images of the PNG files; a file that cannot be read is named once and left out.</summary>
    private static List<nint> LoadIcons(IReadOnlyList<string> files)
    {
        var images = new List<nint>(files.Count);
        foreach (var file in files)
        {
            var image = File.Exists(file) ? SDL3.SDL_LoadPNG(file) : null;
            if (image == null || image->w <= 0)
            {
                if (image != null) SDL3.SDL_DestroySurface(image);
                Engine.Core.Debug.LogWarning($"The window icon '{file}' cannot be read; the window has no icon of that size.");
                continue;
            }
            images.Add((nint)image);
        }
        return images;
    }

    /// <summary>Gives the window its icon images, the largest first (the window system picks the size it shows), and frees them.</summary>
    private static void SetIcons(SDL_Window* window, List<nint> images)
    {
        try
        {
            if (images.Count == 0) return;
            images.Sort((a, b) => ((SDL_Surface*)b)->w.CompareTo(((SDL_Surface*)a)->w));
            var main = (SDL_Surface*)images[0];
            for (var i = 1; i < images.Count; i++) SDL3.SDL_AddSurfaceAlternateImage(main, (SDL_Surface*)images[i]);
            SDL3.SDL_SetWindowIcon(window, main);
            X11Identity.SetIcons(window, images);
        }
        finally
        {
            FreeIcons(images);
        }
    }

    private static void FreeIcons(List<nint> images)
    {
        foreach (var image in images) SDL3.SDL_DestroySurface((SDL_Surface*)image);
    }

    /// <summary>
    /// Writes the back buffer as drawn so far to a PNG file, reading it a band of rows at a time, so that no copy of
    /// the whole frame is made. Every pixel is written opaque, as the window shows it.
    /// </summary>
    public void SaveBackBuffer(string path)
    {
        var width = _width;
        var height = _height;
        try
        {
            PngEncoder.Write(path, width, height, (top, rows, rgba) =>
            {
                Gl.PixelStorei(Gl.PackAlignment, 1);
                fixed (byte* to = rgba) Gl.ReadPixels(0, height - top - rows, width, rows, Gl.Rgba, Gl.UnsignedByte, to);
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
        if (_window == null) return;
        TakeText(false);
        if (_context != null) SDL3.SDL_GL_DestroyContext(_context);
        SDL3.SDL_DestroyWindow(_window);
        _context = null;
        _window = null;
        SDL3.SDL_Quit();
    }
}
