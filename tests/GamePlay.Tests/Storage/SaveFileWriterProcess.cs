using System.Collections.Concurrent;
using System.Diagnostics;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Storage;

/// <summary>The save-file writer of the kill tests, run as a process of its own and killed while it works.</summary>
internal static class SaveFileWriterProcess
{
    /// <summary>
    /// Starts the writer with <paramref name="args"/>, waits for its first <paramref name="linesBeforeKill"/> lines and
    /// <paramref name="delayMilliseconds"/> more, kills it, and returns every line it printed.
    /// </summary>
    public static List<string> RunAndKill(string[] args, int linesBeforeKill, int delayMilliseconds)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveFileWriter.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        var lines = new BlockingCollection<string>();
        var reader = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line) lines.Add(line);
            lines.CompleteAdding();
        });
        var errors = process.StandardError.ReadToEndAsync();
        var seen = new List<string>();
        while (seen.Count < linesBeforeKill)
        {
            if (!lines.TryTake(out var line, TimeSpan.FromSeconds(30)))
                Assert.Fail($"The writer printed {seen.Count} of {linesBeforeKill} lines within 30 s; it wrote to standard error: {(errors.IsCompleted ? errors.Result : "(still running)")}");
            seen.Add(line);
        }
        Thread.Sleep(delayMilliseconds);
        Assert.False(process.HasExited, $"The writer ended by itself: {(process.HasExited ? errors.Result : "")}");
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        reader.Wait();
        seen.AddRange(lines);
        return seen;
    }
}
