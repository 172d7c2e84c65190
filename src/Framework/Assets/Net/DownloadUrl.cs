using Engine.Core;

namespace Framework.Assets.Net;

/// <summary>Checks what the downloader is asked to touch: only http and https addresses, only files inside the chosen folder.</summary>
internal static class DownloadUrl
{
    // Past this many links a path is taken as a loop, as the operating systems do.
    private const int MaxLinks = 40;

    private static readonly char[] Separators = [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar];

    public static Uri Parse(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Download address '{url}' is refused: only absolute http and https addresses are accepted.", nameof(url));
        return uri;
    }

    /// <summary>
    /// Refuses a target named with a ".." step, and one whose real place lies outside the real place of
    /// <paramref name="folder"/> when a folder is given: a link inside the folder must not lead a download out of it.
    /// </summary>
    public static void CheckTarget(FileInfo target, string? folder)
    {
        var given = target.ToString();
        CheckName(target.FullName);
        if (given.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"Download target '{given}' is refused: a \"..\" step may lead out of the download folder.", nameof(target));
        if (folder == null) return;
        string root;
        string real;
        try
        {
            root = Path.TrimEndingDirectorySeparator(RealPath(folder)) + Path.DirectorySeparatorChar;
            real = RealPath(target.FullName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"Download target '{target.FullName}' is refused: its real place cannot be found: {e.Message}", nameof(target), e);
        }
        if (!real.StartsWith(root, StringComparison.Ordinal))
        {
            var where = real == target.FullName ? "it lies" : $"it leads to '{real}', which lies";
            throw new ArgumentException($"Download target '{target.FullName}' is refused: {where} outside the download folder '{root}'.", nameof(target));
        }
    }

    /// <summary>Refuses a target name the file system cannot take, naming it, before anything is touched.</summary>
    public static void CheckName(string name)
    {
        if (FileNames.Fault(name) is { } fault)
            throw new ArgumentException($"Download target '{ConsoleText.Clean(name)}' is refused: {fault}.", nameof(name));
    }

    /// <summary>
    /// The full path with every symbolic link on the way replaced by what it points to, as the file system will
    /// follow it; the part of the path that does not exist yet is kept as written.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        var links = 0;
        while (pending.TryPop(out var part))
        {
            if (part is "" or ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"the path '{path}' passes through more than {MaxLinks} symbolic links.");
            // A relative link is read from the folder that holds it, which is where the walk stands.
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            Push(pending, target);
        }
        return current;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split(Separators);
        for (var i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
    }
}
