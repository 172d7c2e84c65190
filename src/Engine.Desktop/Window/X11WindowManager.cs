using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;

namespace Engine.Desktop.Window;

/// <summary>
/// Whether a window manager runs on the window's X screen that makes windows fullscreen when asked (an EWMH window
/// manager listing _NET_WM_STATE_FULLSCREEN as supported). Asked at each toggle, as a window manager may start or
/// stop while the game runs; a check window left behind by one that has gone no longer names itself and does not count.
/// Elsewhere, or on another video driver, the answer is no.
/// </summary>
internal static unsafe partial class X11WindowManager
{
    private const nint AnyPropertyType = 0;
    private const nint XaWindow = 33;
    private const nint XaAtom = 4;

    public static bool HandlesFullscreen(SDL_Window* window)
    {
        if (!X11Identity.TryGet(window, out var display, out _)) return false;
        var root = XDefaultRootWindow(display);
        var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK"u8);
        // A query on a window that has gone is answered by an X error, which Xlib's default handler ends the
        // process for; while the check window is asked about, an error only fails the query.
        var previous = XSetErrorHandler(&IgnoreError);
        try
        {
            if (FirstValue(display, root, check, XaWindow) is not { } manager) return false;
            if (FirstValue(display, manager, check, XaWindow) != manager) return false;
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        return Lists(display, root, XInternAtom(display, "_NET_SUPPORTED"u8), XInternAtom(display, "_NET_WM_STATE_FULLSCREEN"u8));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>The first value of a format-32 property of the given type; null where the window has none.</summary>
    private static nint? FirstValue(nint display, nint window, nint property, nint type)
    {
        if (!TryRead(display, window, property, type, out var values, out var count)) return null;
        try
        {
            return count > 0 ? values[0] : null;
        }
        finally
        {
            XFree(values);
        }
    }

    /// <summary>True when the window's atom list property holds the atom.</summary>
    private static bool Lists(nint display, nint window, nint property, nint atom)
    {
        if (!TryRead(display, window, property, XaAtom, out var values, out var count)) return false;
        try
        {
            for (nint i = 0; i < count; i++)
                if (values[i] == atom) return true;
            return false;
        }
        finally
        {
            XFree(values);
        }
    }

    /// <summary>
    /// Reads a whole format-32 property (Xlib hands such values back as the C library's longs, one per value); false,
    /// with nothing to free, where the window or the property is missing or of another type.
    /// </summary>
    private static bool TryRead(nint display, nint window, nint property, nint type, out nint* values, out nint count)
    {
        nint actualType, items, after;
        int format;
        byte* data;
        var status = XGetWindowProperty(display, window, property, 0, 1 << 16, 0, AnyPropertyType, &actualType, &format, &items, &after, &data);
        values = (nint*)data;
        count = items;
        if (status == 0 && data != null && actualType == type && format == 32) return true;
        if (data != null) XFree(data);
        values = null;
        count = 0;
        return false;
    }

    private static nint XInternAtom(nint display, ReadOnlySpan<byte> name)
    {
        Span<byte> terminated = stackalloc byte[name.Length + 1];
        name.CopyTo(terminated);
        fixed (byte* p = terminated) return XInternAtom(display, p, 0);
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XInternAtom(nint display, byte* name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint requestedType,
        nint* actualType, int* actualFormat, nint* items, nint* bytesAfter, byte** data);

    [LibraryImport("libX11.so.6")]
    private static partial void XFree(void* data);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
}
