namespace Framework.Assets.Net;

/// <summary>Checks what the downloader is asked to touch: only http and https addresses, only files inside the chosen folder.</summary>
internal static class DownloadUrl
{
    public static Uri Parse(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"Download address '{url}' is refused: only absolute http and https addresses are accepted.", nameof(url));
        return uri;
    }

    /// <summary>Refuses a target named with a ".." step, and one that lies outside <paramref name="folder"/> when a folder is given.</summary>
    public static void CheckTarget(FileInfo target, string? folder)
    {
        var given = target.ToString();
        if (given.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"Download target '{given}' is refused: a \"..\" step may lead out of the download folder.", nameof(target));
        if (folder == null) return;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (!target.FullName.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"Download target '{target.FullName}' is refused: it lies outside the download folder '{root}'.", nameof(target));
    }
}
