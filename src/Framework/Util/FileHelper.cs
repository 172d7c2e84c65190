namespace Framework.Util;

/// <summary>Folder searches, streamed copies and relative paths.</summary>
public static class FileHelper
{
    private const int CopyChunkSize = 32768;

    /// <summary>
    /// Calls <paramref name="action"/> for the files directly in <paramref name="dirPath"/> that match
    /// <paramref name="pattern"/>, then for every file of its subfolders at any depth, whatever their name. A missing
    /// folder does nothing.
    /// </summary>
    public static void DeepSearchDirFiles(string dirPath, Action<FileInfo> action, string pattern = "*")
    {
        ArgumentNullException.ThrowIfNull(action);
        var dir = new DirectoryInfo(dirPath);
        if (!dir.Exists) return;
        foreach (var file in dir.GetFiles(pattern)) action(file);
        foreach (var sub in dir.GetDirectories()) DeepSearchDirFiles(sub.FullName, action, "*");
    }

    /// <summary>
    /// Appends the full paths of the files that match <paramref name="pattern"/> in <paramref name="dirPath"/> and in
    /// all its subfolders. A missing folder fails with <see cref="DirectoryNotFoundException"/>.
    /// </summary>
    public static void DeepSearchDirFiles(string dirPath, ref List<string> fileNames, string pattern = "*")
    {
        fileNames.AddRange(Directory.GetFiles(dirPath, pattern));
        foreach (var sub in Directory.GetDirectories(dirPath)) DeepSearchDirFiles(sub, ref fileNames, pattern);
    }

    /// <summary>Copies a file in chunks, so a large file never sits whole in memory; the destination is created or truncated.</summary>
    public static void CopyFileStreaming(string from, string to)
    {
        using var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read, CopyChunkSize);
        using var target = new FileStream(to, FileMode.Create, FileAccess.Write, FileShare.None, CopyChunkSize);
        source.CopyTo(target, CopyChunkSize);
    }

    /// <summary>
    /// <paramref name="currentPath"/> with every occurrence of <paramref name="fromDirectory"/> and then one leading
    /// separator removed. A path that does not contain the folder fails with "路径出错 ".
    /// </summary>
    public static string GetRelativePath(string currentPath, string fromDirectory)
    {
        if (string.IsNullOrEmpty(fromDirectory)) throw new ArgumentNullException(nameof(fromDirectory));
        if (string.IsNullOrEmpty(currentPath)) throw new ArgumentNullException(nameof(currentPath));
        if (!currentPath.Contains(fromDirectory, StringComparison.Ordinal))
            throw new ArgumentException("路径出错 " + currentPath + "   " + fromDirectory);
        var rest = currentPath.Replace(fromDirectory, "", StringComparison.Ordinal);
        if (rest.StartsWith('/') || rest.StartsWith('\\')) rest = rest[1..];
        return rest;
    }
}
