using System.Text;
using Engine.Core;

namespace Framework.Log;

/// <summary>
/// One log file per run holding every line of the engine's console at every level, whatever the console shows:
/// "[M]", "[W]" or "[E]", the local time and the text. The folder keeps the newest <see cref="KeptRuns"/> files; older
/// ones are deleted when a run starts. Lines come from any thread and are written whole, one after another.
/// </summary>
public sealed class RunLogFile : IDisposable
{
    public const int KeptRuns = 10;
    public const string Extension = ".log";

    private readonly object _lock = new();
    private readonly StreamWriter _writer;
    private bool _disposed;

    private RunLogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        Debug.MessageLogged += Write;
    }

    /// <summary>The file of this run.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens this run's file in a folder (made when missing) and removes all but the newest runs; null, with the
    /// reason, when the folder or the file cannot be written.
    /// </summary>
    public static RunLogFile? TryOpen(string folder, DateTime now, out string? failure)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var stem = now.ToString("yyyy_MM_dd'T'HH_mm_ss");
            var path = System.IO.Path.Combine(folder, stem + Extension);
            for (var n = 2; File.Exists(path); n++) path = System.IO.Path.Combine(folder, $"{stem}_{n}{Extension}");
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            Prune(folder, keep: path);
            failure = null;
            return Over(stream, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>The run's log written into <paramref name="stream"/>, which is the file at <paramref name="path"/>.</summary>
    internal static RunLogFile Over(Stream stream, string path)
        => new(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });

    /// <summary>Deletes the oldest run files beyond the newest <see cref="KeptRuns"/> (this run's included).</summary>
    private static void Prune(string folder, string keep)
    {
        var files = new DirectoryInfo(folder).GetFiles("*" + Extension)
            .OrderByDescending(f => f.FullName == System.IO.Path.GetFullPath(keep))
            .ThenByDescending(f => f.LastWriteTimeUtc)
            .ThenByDescending(f => f.Name, StringComparer.Ordinal)
            .Skip(KeptRuns);
        foreach (var f in files)
        {
            try
            {
                f.Delete();
            }
            catch (IOException)
            {
                // A file another run still holds open is left for the next start to remove.
            }
        }
    }

    private void Write(ConsoleMessage m)
    {
        var mark = m.Type switch
        {
            LogType.Log => "[M]",
            LogType.Warning => "[W]",
            _ => "[E]",
        };
        var line = mark + DateTime.Now.ToString("HH:mm:ss.fff") + " " + m.Text;
        lock (_lock)
        {
            if (_disposed) return;
            try
            {
                _writer.WriteLine(line);
            }
            catch (IOException e)
            {
                // A full disk must not stop the game, and would refuse every later line as well: it is said once,
                // straight to the console, and the file is given up.
                Stop();
                Console.Error.WriteLine(ConsoleText.Clean($"The log file {Path} cannot be written ({e.Message}); the rest of this run keeps no log file."));
            }
        }
    }

    public void Dispose()
    {
        lock (_lock) Stop();
    }

    /// <summary>Ends the file; under the lock. A writer that failed still holds the refused line, which it cannot flush.</summary>
    private void Stop()
    {
        Debug.MessageLogged -= Write;
        if (_disposed) return;
        _disposed = true;
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The disk refused the last lines already; closing the file is all that is left.
        }
    }
}
