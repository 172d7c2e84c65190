namespace GamePlay.Hosting;

/// <summary>
/// Checks a file the run is asked to write (a screenshot, a layout dump) before any frame runs, so a path that
/// cannot be written ends the start at once instead of failing after the work is done.
/// </summary>
internal static class OutputFile
{
    /// <summary>
    /// Returns null when <paramref name="path"/> can be written, else the reason it cannot. With
    /// <paramref name="createFolder"/> a missing folder is made (as the writer would); otherwise it must exist.
    /// </summary>
    public static string? Check(string path, bool createFolder)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"'{full}' is a folder";
            var folder = Path.GetDirectoryName(full)!;
            if (createFolder) Directory.CreateDirectory(folder);
            else if (!Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
            // Opened for writing without truncating, so the file keeps its bytes until the run replaces it.
            if (File.Exists(full))
            {
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            // The folder must take new files too: the layout dump is written beside its target and moved over it.
            var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }
}
