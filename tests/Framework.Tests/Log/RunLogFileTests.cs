/*
 * Tests RunLogFile, which writes the engine's Debug lines to one file per run, and what both it
 * and the framework's Log do once a file refuses writes. Tests that look at console output put
 * string writers in place of the process-wide console streams and restore them in a finally block.
 * Files go to a temp folder of their own, which Dispose deletes. The refused writes come from the
 * Linux device /dev/full, so those two tests are marked for that platform.
 */
using Engine.Core;
using Engine.Hosting;
using Framework.Log;

namespace Framework.Tests.Log;

/// <summary>
/// The console streams, Debug.ConsoleLevel and Log's settings belong to the whole process, so these
/// tests share the collection of the other engine tests and don't run beside them.
/// </summary>
[Collection("Engine")]
public sealed class RunLogFileTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "runlog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The level is static and one test raises it to Warning, which would hide plain lines from
        // later tests.
        Debug.ConsoleLevel = LogType.Log;
        // Some tests never create the folder, and deleting a missing one throws.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public void Every_line_of_every_level_goes_to_the_file_while_the_console_shows_warnings_and_errors_only()
    {
        using var host = new HeadlessHost(new EngineOptions { DataDirectory = Path.Combine(_folder, "data") });
        Debug.ConsoleLevel = LogType.Warning;
        var console = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(errors);
        string path;
        try
        {
            // This using ends with the try block, so the file is closed and complete before its
            // lines are read further down.
            using var file = RunLogFile.TryOpen(_folder, new DateTime(2026, 3, 5, 14, 7, 9), out var failure)!;
            Assert.Null(failure);
            path = file.Path;
            Debug.Log("广告设置已读取");
            Debug.LogWarning("slow frame");
            Debug.LogError("broken stage 7");
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
        Assert.Equal("2026_03_05T14_07_09.log", Path.GetFileName(path));
        // The plain line is below the console level and appears nowhere on the console. The
        // warning and the error go to the error stream, so standard output stays empty.
        Assert.Equal("", console.ToString());
        Assert.Contains("Warning: slow frame", errors.ToString());
        Assert.Contains("Error: broken stage 7", errors.ToString());
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^\[M\]\d\d:\d\d:\d\d\.\d{3} 广告设置已读取$", lines[0]);
        Assert.StartsWith("[W]", lines[1]);
        Assert.EndsWith("broken stage 7", lines[2]);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_file_that_stops_taking_lines_is_said_once_on_the_console_and_no_more_lines_are_tried()
    {
        // The system's always-full device: every write is refused for want of space, as on a full disk.
        var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        var errors = new StringWriter();
        var oldError = Console.Error;
        Console.SetError(errors);
        try
        {
            // The path given here serves only for the notice; the lines go to the stream, whose
            // first write already fails.
            using (RunLogFile.Over(full, "/var/log/huarong/run.log"))
            {
                Debug.Log("first line");
                Debug.Log("second line");
                Debug.Log("third line");
            }
        }
        finally
        {
            Console.SetError(oldError);
        }

        // Plain lines don't go to the error stream, so it holds the notice alone: one for three
        // refused lines, because writing stops after the first failure.
        var notice = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The log file /var/log/huarong/run.log cannot be written (", notice);
        Assert.EndsWith("); the rest of this run keeps no log file.", notice);
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void The_framework_log_file_that_stops_taking_lines_is_said_once_and_dropped()
    {
        Framework.Log.Log.Reset();
        var errors = new StringWriter();
        var oldError = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(errors);
        Console.SetOut(TextWriter.Null);
        try
        {
            Framework.Log.Log.EnableSaveToFile = true;
            Framework.Log.Log.UseEngineConsole = false;
            // Setting the writer directly skips Log's own opening of a file. AutoFlush sends each
            // line to the device at once; without it the text would sit in the buffer and the
            // first message would not fail.
            Framework.Log.Log.LogFileWriter = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
            Framework.Log.Log.Msg("first line");
            Framework.Log.Log.Msg("second line");

            // After the failure Log lets go of both writer and name, so the second message finds
            // no file to fail on and adds no second notice.
            Assert.Null(Framework.Log.Log.LogFileWriter);
            Assert.Equal("", Framework.Log.Log.LogFileName);
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
            // Keeps the changed switches from reaching the next test that uses Log.
            Framework.Log.Log.Reset();
        }
        var notice = Assert.Single(errors.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("cannot be written (", notice);
    }

    [Fact]
    public void The_folder_keeps_the_last_ten_runs()
    {
        Directory.CreateDirectory(_folder);
        for (var i = 0; i < 12; i++)
        {
            var old = Path.Combine(_folder, $"2020_01_01T00_00_{i:D2}.log");
            File.WriteAllText(old, "old");
            // The files are made within moments of each other, so their ages are set by hand, one
            // second apart, with number 00 the oldest.
            File.SetLastWriteTimeUtc(old, new DateTime(2020, 1, 1, 0, 0, i, DateTimeKind.Utc));
        }
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "kept");
        using (var file = RunLogFile.TryOpen(_folder, new DateTime(2026, 1, 1), out _)!)
        {
            // Opened for the same start time while the first is still open, so it must take
            // another name, here with "_2" at the end.
            using var second = RunLogFile.TryOpen(_folder, new DateTime(2026, 1, 1), out _)!;
            Assert.NotEqual(file.Path, second.Path);
        }
        var logs = Directory.GetFiles(_folder, "*.log").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(RunLogFile.KeptRuns, logs.Length);
        Assert.Contains("2026_01_01T00_00_00.log", logs);
        Assert.Contains("2026_01_01T00_00_00_2.log", logs);
        // Twelve old and two new files make 14, so four must go: 00 to 03. Number 03 is the
        // youngest one removed, which checks the exact limit.
        Assert.DoesNotContain("2020_01_01T00_00_03.log", logs);
        Assert.Contains("2020_01_01T00_00_11.log", logs);
        Assert.True(File.Exists(Path.Combine(_folder, "notes.txt")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_file_and_the_reason()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "file");
        File.WriteAllText(blocker, "");
        // The parent is a plain file, so the folder can't be made. TryOpen answers with null and a
        // reason instead of throwing, which lets the caller run on without a log file.
        Assert.Null(RunLogFile.TryOpen(Path.Combine(blocker, "logs"), DateTime.Now, out var failure));
        Assert.False(string.IsNullOrEmpty(failure));
    }
}
