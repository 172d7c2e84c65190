using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The two OpenGL calls raylib does not reach: which channels a texture's texels read as (OpenGL 3.3's texture
/// swizzle), and reading part of the back buffer into memory of ours. Called on the window's thread with its
/// context current; the functions are OpenGL 1.x entry points, exported by the system's GL library on every desktop.
/// </summary>
internal static unsafe class OpenGl
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>Makes a one-channel texture read as white whose alpha is the channel, as a font atlas is drawn.</summary>
    public static void ReadRedAsWhiteAlpha(uint texture)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        Entry.BindTexture(Texture2D, texture);
        Entry.TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        Entry.BindTexture(Texture2D, 0);
    }

    /// <summary>
    /// Reads <paramref name="rows"/> rows of the back buffer, from row <paramref name="bottom"/> counted from its
    /// bottom edge upwards, as four bytes a pixel in that order (OpenGL's rows run bottom to top).
    /// </summary>
    public static void ReadPixels(int bottom, int width, int rows, Span<byte> rgba)
    {
        if (rgba.Length < 4 * width * rows) throw new ArgumentException($"{width} × {rows} pixels need {4 * width * rows} bytes.", nameof(rgba));
        fixed (byte* to = rgba) Entry.ReadPixels(0, bottom, width, rows, Rgba, UnsignedByte, to);
    }

    /// <summary>The entry points, found in the system's GL library when one is first called.</summary>
    private static class Entry
    {
        public static readonly delegate* unmanaged<uint, uint, void> BindTexture;
        public static readonly delegate* unmanaged<uint, uint, int*, void> TexParameteriv;
        public static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;

        static Entry()
        {
            var library = NativeLibrary.Load(
                OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1");
            BindTexture = (delegate* unmanaged<uint, uint, void>)NativeLibrary.GetExport(library, "glBindTexture");
            TexParameteriv = (delegate* unmanaged<uint, uint, int*, void>)NativeLibrary.GetExport(library, "glTexParameteriv");
            ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)NativeLibrary.GetExport(library, "glReadPixels");
        }
    }
}
