using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The desktop platform over raylib: a resizable high-DPI window drawn with OpenGL, the mouse as the pointer,
/// the keyboard, and a stereo float sound stream. Screen sizes and draw commands are framebuffer pixels.
/// Open it with <see cref="TryOpen"/>; everything runs on the thread that opened it.
/// </summary>
public sealed class RaylibBackend : IPlatformBackend, IDisposable
{
    private readonly RaylibWindow _window;
    private readonly FontCache _fonts = new();
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioOutput? _audio;
    private DrawList? _lastFrame;
    private bool _disposed;

    private RaylibBackend(RaylibWindow window, RaylibAudioOutput? audio)
    {
        _window = window;
        _audio = audio;
        _renderer = new RaylibRenderer(_fonts);
        TextMeasurer = new RaylibTextMeasurer(_fonts);
    }

    /// <summary>
    /// Opens the window and the sound device. Where no window can open, fails with one sentence that starts
    /// "No display found" (the display is probed before raylib is touched); without a sound device the game
    /// runs silently, saying so once on standard output.
    /// </summary>
    public static bool TryOpen(DesktopWindowSettings settings, [NotNullWhen(true)] out RaylibBackend? backend, [NotNullWhen(false)] out string? failure)
    {
        backend = null;
        if (!DisplayProbe.TryOpen(out var probe, out failure)) return false;
        RaylibWindow? window;
        using (probe) window = RaylibWindow.TryOpen(settings);
        if (window == null)
        {
            failure = "No display found: the window could not be opened (no X11 or Wayland display with OpenGL 3.3 answered).";
            return false;
        }
        ClicksLatched = GlfwButtonEvents.TryInstall();
        var audio = RaylibAudioOutput.TryOpen();
        if (audio == null) Engine.Core.Debug.LogWarning("No sound device found; the game runs without sound.");
        backend = new RaylibBackend(window, audio);
        failure = null;
        return true;
    }

    /// <summary>True when mouse clicks are read from the window's event queue, so a click within one frame is not lost.</summary>
    public static bool ClicksLatched { get; private set; }

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    /// <summary>Framebuffer pixels per window pixel (one except where the system scales windows).</summary>
    public float PixelScale => _window.PixelScale;

    public bool CloseRequested => _window.CloseRequested;

    public bool Focused => _window.Focused;

    /// <summary>Where the window is and how it is shown, as it would open again.</summary>
    public WindowPlacement WindowPlacement => _window.Placement;

    public ITextMeasurer TextMeasurer { get; }

    public IAudioOutput? AudioOutput => _audio;

    public void PollInput(InputState input)
    {
        _window.Refresh();
        RaylibInput.Poll(input, _window.Height, _window.PixelScale);
    }

    public void Present(DrawList drawList)
    {
        _lastFrame = drawList;
        Raylib.BeginDrawing();
        _renderer.Draw(drawList, _window.Width, _window.Height);
        Raylib.EndDrawing();
    }

    /// <summary>Draws the last presented frame again and saves it as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var frame = _lastFrame ?? throw new InvalidOperationException("No frame has been presented yet, so there is nothing to save.");
        Raylib.BeginDrawing();
        _renderer.Draw(frame, _window.Width, _window.Height);
        try
        {
            RaylibWindow.SaveBackBuffer(Path.GetFullPath(path));
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }
}
