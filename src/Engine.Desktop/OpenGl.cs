using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The two OpenGL calls raylib does not reach: which channels a texture's texels read as (OpenGL 3.3's texture
/// swizzle), and reading part of the back buffer into memory of ours. Called on the window's thread with its
/// context current; the functions are OpenGL 1.x entry points, exported by the system's GL library on every desktop.
/// </summary>
internal static class OpenGl
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;
    private const uint Rgba = 0x1908;
    private const uint UnsignedByte = 0x1401;

    /// <summary>Makes a one-channel texture read as white whose alpha is the channel, as a font atlas is drawn.</summary>
    public static unsafe void ReadRedAsWhiteAlpha(uint texture)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        if (OperatingSystem.IsWindows())
        {
            Windows.glBindTexture(Texture2D, texture);
            Windows.glTexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
            Windows.glBindTexture(Texture2D, 0);
        }
        else if (OperatingSystem.IsMacOS())
        {
            MacOS.glBindTexture(Texture2D, texture);
            MacOS.glTexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
            MacOS.glBindTexture(Texture2D, 0);
        }
        else
        {
            Unix.glBindTexture(Texture2D, texture);
            Unix.glTexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
            Unix.glBindTexture(Texture2D, 0);
        }
    }

    /// <summary>
    /// Reads <paramref name="rows"/> rows of the back buffer, from row <paramref name="bottom"/> counted from its
    /// bottom edge upwards, as four bytes a pixel in that order (OpenGL's rows run bottom to top).
    /// </summary>
    public static unsafe void ReadPixels(int bottom, int width, int rows, Span<byte> rgba)
    {
        if (rgba.Length < 4 * width * rows) throw new ArgumentException($"{width} × {rows} pixels need {4 * width * rows} bytes.", nameof(rgba));
        fixed (byte* to = rgba)
        {
            if (OperatingSystem.IsWindows()) Windows.glReadPixels(0, bottom, width, rows, Rgba, UnsignedByte, to);
            else if (OperatingSystem.IsMacOS()) MacOS.glReadPixels(0, bottom, width, rows, Rgba, UnsignedByte, to);
            else Unix.glReadPixels(0, bottom, width, rows, Rgba, UnsignedByte, to);
        }
    }

#pragma warning disable IDE1006 // the names are the GL library's own
    private static unsafe class Unix
    {
        [DllImport("libGL.so.1")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("libGL.so.1")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);

        [DllImport("libGL.so.1")]
        public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    }

    private static unsafe class Windows
    {
        [DllImport("opengl32.dll")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("opengl32.dll")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);

        [DllImport("opengl32.dll")]
        public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    }

    private static unsafe class MacOS
    {
        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);

        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, void* pixels);
    }
#pragma warning restore IDE1006
}
