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

    /// <summary>
    /// Starts the writer with <paramref name="args"/> to be driven line by line. With
    /// <paramref name="boundByPermissions"/> it runs, as root, without the capabilities that let root write any file,
    /// so a folder made read-only really is so for it.
    /// </summary>
    public static Driven Drive(string[] args, bool boundByPermissions = false)
    {
        var asRoot = Environment.UserName == "root";
        var start = new ProcessStartInfo(boundByPermissions && asRoot ? "setpriv" : GameProcess.DotnetHost())
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (boundByPermissions && asRoot)
        {
            foreach (var arg in (string[])["--bounding-set=-dac_override,-dac_read_search", "--", GameProcess.DotnetHost()]) start.ArgumentList.Add(arg);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "SaveFileWriter.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return new Driven(Process.Start(start)!);
    }

    /// <summary>A writer that answers each line it is sent with one line.</summary>
    internal sealed class Driven(Process process) : IDisposable
    {
        private readonly Task<string> _errors = process.StandardError.ReadToEndAsync();

        /// <summary>The writer's next answer, within 30 s; the game's log lines between answers are passed over.</summary>
        public string Read()
        {
            while (true)
            {
                var line = process.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result == null)
                    Assert.Fail($"The writer ended or gave no answer within 30 s; it wrote to standard error: {(_errors.IsCompleted ? _errors.Result : "(still running)")}");
                if (line.Result!.StartsWith("> ", StringComparison.Ordinal)) return line.Result[2..];
            }
        }

        /// <summary>Sends a line and returns the writer's answer.</summary>
        public string Ask(string line)
        {
            process.StandardInput.WriteLine(line);
            process.StandardInput.Flush();
            return Read();
        }

        /// <summary>Ends the writer's input and waits for it to end; returns what it printed after that.</summary>
        public string Finish()
        {
            process.StandardInput.Close();
            var rest = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(TimeSpan.FromSeconds(30))) Assert.Fail("The writer did not end within 30 s of the end of its input.");
            Assert.True(process.ExitCode == 0, $"The writer ended with {process.ExitCode}: {_errors.Result}");
            return rest;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }
}
