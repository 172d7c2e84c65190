using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The one texture setting raylib does not reach: which channels a texture's texels read as (OpenGL 3.3's texture
/// swizzle), called on the window's thread with its context current. The functions are OpenGL 1.x entry points,
/// exported by the system's GL library on every desktop.
/// </summary>
internal static class GlTextures
{
    private const uint Texture2D = 0x0DE1;
    private const uint TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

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

#pragma warning disable IDE1006 // the names are the GL library's own
    private static unsafe class Unix
    {
        [DllImport("libGL.so.1")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("libGL.so.1")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);
    }

    private static unsafe class Windows
    {
        [DllImport("opengl32.dll")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("opengl32.dll")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);
    }

    private static unsafe class MacOS
    {
        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static extern void glBindTexture(uint target, uint texture);

        [DllImport("/System/Library/Frameworks/OpenGL.framework/OpenGL")]
        public static extern void glTexParameteriv(uint target, uint name, int* values);
    }
#pragma warning restore IDE1006
}
