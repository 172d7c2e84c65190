using System.Runtime.InteropServices;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>
/// The two parts of a window's identity that SDL's X11 driver leaves short, written straight to the X window before
/// it is first shown: its class (SDL names the instance after the executable, which for the framework-dependent game
/// is "dotnet"), and its icon at every size (SDL gives X11 only the largest image, which docks scale down badly).
/// Elsewhere, or on another video driver, nothing is done.
/// </summary>
internal static unsafe partial class X11Identity
{
    private const nint Cardinal = 6;
    private const int PropModeReplace = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct ClassHint
    {
        public byte* Name;
        public byte* Class;
    }

    /// <summary>Sets the instance and class names of the window to <paramref name="appId"/>.</summary>
    public static void SetClass(SDL_Window* window, string appId)
    {
        if (!TryGet(window, out var display, out var x)) return;
        var name = Utf8(appId);
        fixed (byte* n = name)
        {
            var hint = new ClassHint { Name = n, Class = n };
            XSetClassHint(display, x, &hint);
        }
        XFlush(display);
    }

    /// <summary>Sets the window's icon to all the images (surfaces in any format), each size once.</summary>
    public static void SetIcons(SDL_Window* window, IReadOnlyList<nint> images)
    {
        if (images.Count == 0 || !TryGet(window, out var display, out var x)) return;
        // One array of the property's exact length, filled in place: the icons hold some ninety thousand values, and
        // a growing list would keep several copies of them alive while the window opens.
        var length = 0;
        foreach (var image in images) length += 2 + ((SDL_Surface*)image)->w * ((SDL_Surface*)image)->h;
        var data = new nint[length];
        var used = 0;
        foreach (var image in images)
        {
            var argb = SDL3.SDL_ConvertSurface((SDL_Surface*)image, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888);
            if (argb == null) continue;
            try
            {
                data[used++] = argb->w;
                data[used++] = argb->h;
                for (var row = 0; row < argb->h; row++)
                {
                    var pixels = (uint*)((byte*)argb->pixels + row * argb->pitch);
                    for (var col = 0; col < argb->w; col++) data[used++] = (nint)pixels[col];
                }
            }
            finally
            {
                SDL3.SDL_DestroySurface(argb);
            }
        }
        if (used == 0) return;
        var atom = XInternAtom(display, "_NET_WM_ICON"u8, 0);
        // Format-32 properties are passed as the C library's longs, one per value, whatever their width.
        fixed (nint* p = data) XChangeProperty(display, x, atom, Cardinal, 32, PropModeReplace, (byte*)p, used);
        XFlush(display);
    }

    /// <summary>The X display and window of an SDL window on the X11 driver; false elsewhere.</summary>
    internal static bool TryGet(SDL_Window* window, out nint display, out nint x)
    {
        display = 0;
        x = 0;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (SDL3.SDL_GetCurrentVideoDriver() != "x11") return false;
        var props = SDL3.SDL_GetWindowProperties(window);
        display = SDL3.SDL_GetPointerProperty(props, SDL3.SDL_PROP_WINDOW_X11_DISPLAY_POINTER, 0);
        x = (nint)SDL3.SDL_GetNumberProperty(props, SDL3.SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        return display != 0 && x != 0;
    }

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static nint XInternAtom(nint display, ReadOnlySpan<byte> name, int onlyIfExists)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        fixed (byte* p = terminated) return XInternAtom(display, p, onlyIfExists);
    }

    // Xlib's setters answer with a status that means nothing (always 1), so they are declared as answering nothing.
    [LibraryImport("libX11.so.6")]
    private static partial void XSetClassHint(nint display, nint window, ClassHint* hint);

    [LibraryImport("libX11.so.6")]
    private static partial nint XInternAtom(nint display, byte* name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial void XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, byte* data, int elements);

    [LibraryImport("libX11.so.6")]
    private static partial void XFlush(nint display);
}
