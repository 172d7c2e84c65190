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
    private readonly PresentedFrame _onScreen = new();
    private readonly FramePacer _pacer;
    private DrawList? _lastFrame;
    private double _lastDrawn;
    private bool _wasFocused = true;
    private bool _disposed;

    // Some window systems lose a window's pixels without telling raylib (another window dragged across it), so an
    // unchanging screen is still drawn again this often.
    private const double RedrawInterval = 1.0;

    private RaylibBackend(RaylibWindow window, RaylibAudioOutput? audio, int framesPerSecond)
    {
        _window = window;
        _audio = audio;
        _pacer = new FramePacer(framesPerSecond);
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
        NativeHeap.ReturnLargeBlocksAtOnce();
        RaylibWindow? window;
        string? refusal;
        using (probe) window = RaylibWindow.TryOpen(settings, out refusal);
        if (window == null)
        {
            failure = refusal ?? "No display found: the window could not be opened (no X11 or Wayland display with OpenGL 3.3 answered).";
            return false;
        }
        ClicksLatched = GlfwButtonEvents.TryInstall();
        var audio = RaylibAudioOutput.TryOpen();
        if (audio == null) Engine.Core.Debug.LogWarning("No sound device found; the game runs without sound.");
        backend = new RaylibBackend(window, audio, settings.TargetFps);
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

    /// <summary>Frames drawn and swapped so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames whose picture equalled the one on screen, so nothing was drawn or swapped.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>
    /// Draws and swaps the frame unless it would show the picture already on screen; either way the frame ends on
    /// the pacer's deadline and the window's events are read, as raylib's own end of frame does after its swap.
    /// </summary>
    public void Present(DrawList drawList)
    {
        _lastFrame = drawList;
        var focused = _window.Focused;
        if (focused != _wasFocused) _onScreen.Forget();
        _wasFocused = focused;
        var now = Raylib.GetTime();
        if (_onScreen.Shows(drawList, _window.Width, _window.Height) && now - _lastDrawn < RedrawInterval)
        {
            SkippedFrames++;
        }
        else
        {
            Raylib.BeginDrawing();
            _renderer.Draw(drawList, _window.Width, _window.Height);
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            _onScreen.Record(drawList, _window.Width, _window.Height);
            _lastDrawn = now;
            DrawnFrames++;
        }
        _pacer.Wait();
        Raylib.PollInputEvents();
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
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            _onScreen.Record(frame, _window.Width, _window.Height);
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
