using System.Runtime.InteropServices;
using System.Text;

namespace GamePlay.Hosting;

/// <summary>
/// What stands at a path, the path's last part not followed: the game's output files may only replace a regular file,
/// never a device, a FIFO, a socket or a folder, and never write through a symbolic link. .NET tells only folders and
/// links apart, so on Linux the system is asked for the file's type itself (statx, whose record is laid out alike on
/// every processor); elsewhere devices and the like are not told from regular files.
/// </summary>
internal static class FileKind
{
    private const int AtCurrentFolder = -100;
    private const int AtNoFollow = 0x100;
    private const uint WantType = 0x1;
    private const int RecordBytes = 256;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;

    /// <summary>
    /// Null when nothing is at <paramref name="fullPath"/> or a regular file is; otherwise what is there, as words
    /// that follow "is" ("a symbolic link", "a FIFO").
    /// </summary>
    public static string? Describe(string fullPath)
    {
        var info = new FileInfo(fullPath);
        if (info.LinkTarget != null) return "a symbolic link";
        if (Directory.Exists(fullPath)) return "a folder";
        if (!info.Exists) return null;
        return OperatingSystem.IsLinux() ? LinuxType(fullPath) : null;
    }

    private static string? LinuxType(string fullPath)
    {
        var record = new byte[RecordBytes];
        try
        {
            if (statx(AtCurrentFolder, Encoding.UTF8.GetBytes(fullPath + "\0"), AtNoFollow, WantType, record) != 0) return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return (BitConverter.ToUInt16(record, ModeOffset) & TypeMask) switch
        {
            0x1000 => "a FIFO",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            0x4000 => "a folder",
            0xA000 => "a symbolic link",
            _ => null,
        };
    }

#pragma warning disable IDE1006 // the C library's own name
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int statx(int folder, byte[] path, int flags, uint mask, byte[] record);
#pragma warning restore IDE1006
}
