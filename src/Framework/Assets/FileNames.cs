using System.Text;
using Engine.Core;

namespace Framework.Assets;

/// <summary>
/// Names the file system refuses, found before anything is written: a NUL, a character the system does not allow in a
/// name, or a part longer than the common file systems take. Found only at the write, such a name would end the work
/// with an exception after it was done.
/// </summary>
public static class FileNames
{
    /// <summary>The longest name of one file or folder the common file systems take, in bytes of UTF-8.</summary>
    public const int MaxNameBytes = 255;

    // The start of an overlong part that a message shows: enough to tell which part it is.
    private const int ShownChars = 24;

    /// <summary>Null when every part of <paramref name="path"/> can be a name, else why one cannot, quoting it escaped.</summary>
    public static string? Fault(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0')) return $"the name '{ConsoleText.Clean(path)}' holds a NUL character, which no file name may hold";
        var invalid = Path.GetInvalidFileNameChars();
        var root = Path.GetPathRoot(path) ?? "";
        foreach (var part in path[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if (Encoding.UTF8.GetByteCount(part) > MaxNameBytes)
                return $"the name '{ConsoleText.Clean(part[..ShownChars])}…' is longer than the {MaxNameBytes} bytes a file or folder name may have";
            if (part.IndexOfAny(invalid) is var at and >= 0)
                return $"the name '{ConsoleText.Clean(part)}' holds the character U+{(int)part[at]:X4}, which no file name may hold";
        }
        return null;
    }
}
