using Framework.Assets;

namespace GamePlay.Hosting;

/// <summary>
/// A file the run is asked to write (a screenshot, a layout dump). It is checked before any frame runs, so a path that
/// cannot be written ends the start at once instead of failing after the work is done, and it is only ever a regular
/// file of its own name: the game writes beside it and moves the finished file over it, so a reader never sees half
/// of it and nothing at the path (a device, a FIFO, the file a link points to) is written through.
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
            // Refused now, where the system would refuse it only once the frames have run.
            if (FileNames.Fault(path) is { } fault) return fault;
            var full = Path.GetFullPath(path);
            if (FileKind.Describe(full) is { } kind) return Refusal(full, kind);
            var folder = Path.GetDirectoryName(full)!;
            if (createFolder) Directory.CreateDirectory(folder);
            else if (!Directory.Exists(folder)) return $"the folder '{folder}' does not exist";
            // Opened for writing without truncating, so the file keeps its bytes until the run replaces it.
            if (File.Exists(full))
            {
                using var existing = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            // The folder must take new files too: the file is written beside its target and moved over it.
            var probe = TemporaryBeside(full);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }

    /// <summary>
    /// Writes the file: <paramref name="write"/> fills a new temporary file beside it, which then replaces the path
    /// whole. What the path became after the start's check (a link, a device, a folder) is left as it is and the write
    /// fails with an <see cref="IOException"/> naming it; no temporary file stays behind.
    /// </summary>
    public static void Write(string path, Action<string> write)
    {
        var full = Path.GetFullPath(path);
        var temporary = TemporaryBeside(full);
        // A new file of an unguessable name: nothing planted at the temporary path can be followed either.
        new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
        try
        {
            write(temporary);
            if (FileKind.Describe(full) is { } kind) throw new IOException($"'{full}' cannot be written: {Refusal(full, kind)}.");
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private static string Refusal(string full, string kind) => kind == "a symbolic link"
        ? $"'{full}' is a symbolic link, and the game writes no file through a link"
        : $"'{full}' is {kind}, not a regular file";

    private static string TemporaryBeside(string full)
        => Path.Combine(Path.GetDirectoryName(full)!, $".{GameLauncher.AppId}-{Environment.ProcessId}-{Guid.NewGuid():N}.tmp");
}
