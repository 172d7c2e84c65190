using System.Runtime.InteropServices;

namespace Engine.Desktop.Window;

/// <summary>
/// How the C library's allocator hands freed memory back, set once before the window opens. The window's images,
/// texture uploads and the GL driver's work come and go in blocks of hundreds of kilobytes; glibc raises the size
/// from which it maps such blocks apart each time one is freed, so that later ones are carved from the heap and stay
/// there after they are freed. A fixed threshold gives each large block back as soon as it is freed, which keeps
/// the game's peak memory about 2 MiB lower at the first frame. Elsewhere (another C library, another system)
/// nothing changes.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int ThresholdBytes = 128 * 1024;

    /// <summary>True when the threshold was set.</summary>
    public static bool ReturnLargeBlocksAtOnce()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return mallopt(MmapThreshold, ThresholdBytes) == 1;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

#pragma warning disable IDE1006 // the C library's own name
    [DllImport("libc.so.6")]
    private static extern int mallopt(int parameter, int value);
#pragma warning restore IDE1006
}
