using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Finds out, without raylib, whether a window can open: raylib's X11 build ends the process with a native
/// crash when the X display does not answer or has no OpenGL, so the desktop checks both first.
/// </summary>
internal static class DisplayProbe
{
    /// <summary>Null when a window can be tried, else why not, as one sentence.</summary>
    public static string? FindProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display found (neither DISPLAY nor WAYLAND_DISPLAY is set); run the game in a desktop session or under xvfb-run."
                : "No display found: the window opens through X11 and DISPLAY is unset; enable XWayland in the Wayland session.";
        }
        try
        {
            var x = XOpenDisplay(IntPtr.Zero);
            if (x == IntPtr.Zero) return $"No display found: the X display '{display}' does not answer.";
            try
            {
                if (glXQueryExtension(x, out _, out _) == 0) return $"No display found: the X display '{display}' has no OpenGL (GLX).";
            }
            finally
            {
                XCloseDisplay(x);
            }
        }
        catch (DllNotFoundException ex)
        {
            return $"No display found: the X11 or OpenGL library is not installed ({ex.Message}).";
        }
        return null;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libGL.so.1")]
    private static extern int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
