using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Finds out, without raylib, whether a window can open, and keeps the display answering while it does: raylib's
/// X11 build ends the process with a native crash when the X display does not answer or has no OpenGL. An X server
/// started without "-noreset" (xvfb-run's default) resets whenever its last client leaves and refuses connections
/// for a moment while it does, so a probe that closed its connection just before the window connects could itself
/// cause the refusal. The probe therefore holds its connection until the window has its own.
/// </summary>
internal sealed class DisplayProbe : IDisposable
{
    /// <summary>How long a display that refuses connections (it may be resetting) is retried before giving up.</summary>
    private static readonly TimeSpan ConnectPatience = TimeSpan.FromSeconds(2);

    private IntPtr _display;

    private DisplayProbe(IntPtr display) => _display = display;

    /// <summary>
    /// True when a window can be tried; the probe must then stay undisposed until the window is open. Otherwise the
    /// problem says why not, as one sentence.
    /// </summary>
    public static bool TryOpen([NotNullWhen(true)] out DisplayProbe? probe, [NotNullWhen(false)] out string? problem)
    {
        probe = Open(out problem);
        return probe != null;
    }

    private static DisplayProbe? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(IntPtr.Zero);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run the game in a desktop session or under xvfb-run."
                : "No display found: the window opens through X11 and DISPLAY is unset; enable XWayland in the Wayland session.";
            return null;
        }
        try
        {
            var x = Connect();
            if (x == IntPtr.Zero)
            {
                problem = $"No display found: the X display '{display}' does not answer.";
                return null;
            }
            if (glXQueryExtension(x, out _, out _) == 0)
            {
                _ = XCloseDisplay(x);
                problem = $"No display found: the X display '{display}' has no OpenGL (GLX).";
                return null;
            }
            return new DisplayProbe(x);
        }
        catch (DllNotFoundException ex)
        {
            problem = $"No display found: the X11 or OpenGL library is not installed ({ex.Message}).";
            return null;
        }
    }

    private static IntPtr Connect()
    {
        var deadline = DateTime.UtcNow + ConnectPatience;
        while (true)
        {
            var x = XOpenDisplay(IntPtr.Zero);
            if (x != IntPtr.Zero || DateTime.UtcNow >= deadline) return x;
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        _ = XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
