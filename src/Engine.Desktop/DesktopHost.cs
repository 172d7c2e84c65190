using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;

namespace Engine.Desktop;

/// <summary>
/// Runs an engine in the desktop window: one frame per display refresh with the real time since the last
/// frame, fewer while the screen is idle and nothing is due, until the window is closed or the game quits.
/// Ending the process from the game closes the window and exits at once.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private bool _focused = true;
    private bool _closed;

    private DesktopHost(SdlBackend backend, EngineOptions options)
    {
        Backend = backend;
        Loop = new EngineLoop(backend, options);
        Loop.Application.TerminateHandler = Terminate;
    }

    public SdlBackend Backend { get; }

    public EngineLoop Loop { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>
    /// True (the default) lets an idle screen wait on the event queue between frames. A run that counts its frames
    /// (a screenshot after N frames, a script) turns it off, so N frames take N frame periods however still the
    /// screen is.
    /// </summary>
    public bool WaitsWhenIdle { get; set; } = true;

    /// <summary>Raised after every frame, once it is presented.</summary>
    public event Action? FrameCompleted;

    /// <summary>Raised once, just before the window closes, with where it was, so that it can open there again.</summary>
    public event Action<WindowPlacement>? WindowClosing;

    /// <summary>Opens the window and starts an engine in it; fails with one line of explanation where no window can open.</summary>
    public static bool TryOpen(EngineOptions options, DesktopWindowSettings window, [NotNullWhen(true)] out DesktopHost? host, [NotNullWhen(false)] out string? failure)
    {
        host = null;
        if (!SdlBackend.TryOpen(window, out var backend, out failure)) return false;
        try
        {
            host = new DesktopHost(backend, options);
            return true;
        }
        catch
        {
            backend.Dispose();
            throw;
        }
    }

    /// <summary>Runs frames until the window closes or something asks the application to quit.</summary>
    public void Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var delta = 1f / 60f;
        var idle = 0.0;
        while (true)
        {
            Loop.Step(delta, idle);
            idle = WaitsWhenIdle ? Loop.SecondsUntilNeeded() : 0;
            Backend.WaitForNextFrame(idle);
            FrameCount++;
            TrackFocus();
            FrameCompleted?.Invoke();
            if (Loop.QuitRequested) break;
            var now = clock.Elapsed;
            delta = (float)(now - last).TotalSeconds;
            last = now;
        }
        // A quit asked for between frames has not been announced by a frame yet.
        Loop.RaiseQuit();
    }

    private void TrackFocus()
    {
        var focused = Backend.Focused;
        if (focused == _focused) return;
        _focused = focused;
        Loop.RaiseFocus(focused);
    }

    private void Terminate()
    {
        Dispose();
        Environment.Exit(0);
    }

    public void Dispose()
    {
        if (!_closed)
        {
            _closed = true;
            WindowClosing?.Invoke(Backend.WindowPlacement);
        }
        Loop.Dispose();
        Backend.Dispose();
    }
}
