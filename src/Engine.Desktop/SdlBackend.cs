using System.Diagnostics.CodeAnalysis;
using Engine.Desktop.Audio;
using Engine.Desktop.Fonts;
using Engine.Desktop.Graphics;
using Engine.Desktop.Input;
using Engine.Desktop.Window;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using SDL;

namespace Engine.Desktop;

/// <summary>
/// The desktop platform over SDL: a resizable high-DPI window drawn with OpenGL, the mouse as the pointer, the
/// keyboard, the input method and gamepads from the window's event queue, the clipboard, and a stereo float sound
/// stream.
/// Screen sizes and draw commands are framebuffer pixels. Open it with <see cref="TryOpen"/>; everything runs on
/// the thread that opened it.
/// </summary>
public sealed unsafe class SdlBackend : IPlatformBackend, IDisposable
{
    private readonly SdlWindow _window;
    private readonly FontCache _fonts = new();
    private readonly GlRenderer _renderer;
    private readonly SdlAudioOutput? _audio;
    private readonly SdlGamepadDevices? _pads;
    private readonly GamepadMapping? _gamepads;
    private readonly PresentedFrame _onScreen = new();
    private readonly FramePacer _pacer;
    private readonly InputTranslator _translator = new();
    private readonly SdlClipboard _clipboard = new();
    // Events taken while the last frame slept, each read at once: a text event's letters live in SDL's temporary
    // memory, which the next wait or poll frees, so a kept event read a frame later would show whatever took their place.
    private readonly List<(SDL_Event Event, bool IsInput, WindowEvent Read)> _waited = new();
    private DrawList? _lastFrame;
    private bool _wasFocused = true;
    private bool _drewLast = true;
    private bool _disposed;

    private SdlBackend(SdlWindow window, SdlAudioOutput? audio, SdlGamepadDevices? pads, int framesPerSecond)
    {
        _window = window;
        _audio = audio;
        _pads = pads;
        if (pads != null) _gamepads = new GamepadMapping(pads);
        _pacer = new FramePacer(framesPerSecond);
        _renderer = new GlRenderer(_fonts, window.Embedded);
        TextMeasurer = new TextMeasurer(_fonts);
    }

    /// <summary>
    /// Opens the window, the sound device and the gamepads. Where no window can open, fails with one sentence naming
    /// what is missing (a display, OpenGL, the SDL library); without a sound device the game runs silently, and
    /// without SDL's gamepad support on the keyboard and mouse alone, saying so once.
    /// </summary>
    public static bool TryOpen(DesktopWindowSettings settings, [NotNullWhen(true)] out SdlBackend? backend, [NotNullWhen(false)] out string? failure)
    {
        backend = null;
        var window = SdlWindow.TryOpen(settings, out failure);
        if (window == null)
        {
            failure ??= "No display found: the window could not be opened.";
            return false;
        }
        var audio = SdlAudioOutput.TryOpen();
        if (audio == null) Engine.Core.Debug.LogWarning("No sound device found; the game runs without sound.");
        if (!SdlGamepadDevices.TryStart(out var pads, out var padFailure)) Engine.Core.Debug.LogWarning(padFailure);
        backend = new SdlBackend(window, audio, pads, settings.TargetFps);
        failure = null;
        return true;
    }

    public int ScreenWidth => _window.Width;

    public int ScreenHeight => _window.Height;

    /// <summary>Framebuffer pixels per window pixel (one except where the system scales windows).</summary>
    public float PixelScale => _window.PixelScale;

    public bool CloseRequested => _translator.CloseRequested;

    public bool Focused => _translator.Focused;

    /// <summary>Where the window is and how it is shown, as it would open again.</summary>
    public WindowPlacement WindowPlacement => _window.Placement;

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>Names the window anew, for a game whose name follows its language.</summary>
    public void SetTitle(string title) => _window.SetTitle(title);

    public IAudioOutput? AudioOutput => _audio;

    /// <summary>
    /// Applies the fullscreen keys of the last frame and turns the input method on or off for the field that holds the
    /// keyboard (a composition left unfinished when it let go goes with it), then reads every event queued since (those that arrived while the last frame waited first), in
    /// order, into the frame's input, and last turns the gamepads' sticks and held directions into the frame's keys.
    /// </summary>
    public void PollInput(InputState input)
    {
        _window.Refresh(_translator.FullscreenToggles);
        _translator.FullscreenToggles = 0;
        _window.TakeText(input.WantsText);
        if (!input.WantsText && input.Composition.Length > 0) input.SetComposition("", 0);
        input.PointerIsMouse = true;
        input.Clipboard = _clipboard;
        foreach (var (e, isInput, read) in _waited) Dispatch(e, isInput, read, input);
        _waited.Clear();
        SDL_Event polled;
        while (SDL3.SDL_PollEvent(&polled)) Dispatch(polled, SdlEvents.TryRead(polled, out var read), read, input);
        _gamepads?.Update(input, SDL3.SDL_GetTicksNS());
    }

    /// <summary>The one place every event of the window's queue goes through.</summary>
    private void Dispatch(in SDL_Event e, bool isInput, in WindowEvent read, InputState input)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                _onScreen.Forget();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                _window.NoteMaximized(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                _window.NoteMaximized(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                _window.NoteFullscreen(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                _window.NoteFullscreen(false);
                break;
        }
        if (isInput) _translator.Apply(read, input, _window.PixelScale, _window.Height);
        else if (_gamepads != null && GamepadEvent.TryFrom(e, out var pad)) _gamepads.Handle(pad, input);
        else _audio?.HandleDeviceEvent(e);
    }

    public void SetTextInputArea(Rect caret) => _window.SetTextInputArea(caret);

    /// <summary>Frames drawn and swapped so far.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Frames whose picture equalled the one on screen, so nothing was drawn or swapped.</summary>
    public int SkippedFrames { get; private set; }

    /// <summary>
    /// Draws and swaps the frame unless it would show the picture already on screen; <see cref="WaitForNextFrame"/>
    /// then ends the frame.
    /// </summary>
    public void Present(DrawList drawList)
    {
        _lastFrame = drawList;
        var focused = _translator.Focused;
        if (focused != _wasFocused) _onScreen.Forget();
        _wasFocused = focused;
        // A window system that loses the window's pixels (another window dragged across it) says so, and the
        // recorded frame is forgotten then.
        var skipped = _onScreen.Shows(drawList, _window.Width, _window.Height);
        if (skipped)
        {
            SkippedFrames++;
        }
        else
        {
            _renderer.Draw(drawList, _window.Width, _window.Height);
            _window.Swap();
            _onScreen.Record(drawList, _window.Width, _window.Height);
            DrawnFrames++;
        }
        _drewLast = !skipped;
    }

    /// <summary>
    /// Ends the frame asleep on the window's event queue: until the pacer's deadline, and where the frame showed
    /// nothing new and the game needs no frame for <paramref name="secondsUntilNeeded"/>, on until then or until the
    /// player's next event or a held gamepad direction's next repeat, whichever comes first. An idle screen so costs
    /// a few frames a second instead of sixty.
    /// </summary>
    public void WaitForNextFrame(double secondsUntilNeeded)
    {
        _pacer.Wait(WaitForEvent);
        if (_drewLast || _waited.Count > 0) return;
        var idle = Math.Min(secondsUntilNeeded, SecondsUntilRepeat()) - _pacer.Period;
        if (idle < 0.001) return;
        WaitForEvent((int)(idle * 1000));
        _pacer.Resync();
    }

    private double SecondsUntilRepeat()
    {
        if (_gamepads?.NextRepeatNs is not { } due) return double.PositiveInfinity;
        var now = SDL3.SDL_GetTicksNS();
        return due > now ? (due - now) / 1e9 : 0;
    }

    /// <summary>Queues an event of no meaning but to end the wait on the queue; SDL takes events from any thread.</summary>
    public void Wake()
    {
        var e = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_USER };
        SDL3.SDL_PushEvent(&e);
    }

    /// <summary>Sleeps on the event queue for up to the given time; an event that comes is kept for the next frame.</summary>
    private void WaitForEvent(int milliseconds)
    {
        SDL_Event e;
        if (SDL3.SDL_WaitEventTimeout(&e, milliseconds)) _waited.Add((e, SdlEvents.TryRead(e, out var read), read));
    }

    /// <summary>Draws the last presented frame again and saves it as a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var frame = _lastFrame ?? throw new InvalidOperationException("No frame has been presented yet, so there is nothing to save.");
        _renderer.Draw(frame, _window.Width, _window.Height);
        try
        {
            _window.SaveBackBuffer(Path.GetFullPath(path));
        }
        finally
        {
            _window.Swap();
            _onScreen.Record(frame, _window.Width, _window.Height);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        _pads?.Dispose();
        _renderer.Dispose();
        _fonts.Dispose();
        _window.Dispose();
    }
}
