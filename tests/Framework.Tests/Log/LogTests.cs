/*
 * Checks the static Log class: how a line's text is built, which lines reach the engine console
 * and which reach the log file. The tests set Log's static switches, write lines, and then read
 * back the console snapshot or, through ReadLogFile, the file itself. They count on the defaults
 * at their start: time and stack on, saving to file off. The engine harness supplies the console
 * and the data folder under which the log folder is made.
 */
using System.Text.RegularExpressions;
using Engine.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Log;

using Log = Framework.Log.Log;

/// <summary>
/// Log's switches, file name and writer are static, so tests that use them must not overlap. xUnit
/// runs the tests of one collection one after another.
/// </summary>
[Collection("Engine")]
public sealed class LogTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The closing slash matters: file names are appended directly, and the tests compare this text
    /// with Log.LogFileDir.
    /// </summary>
    private string LogFolder => _engine.Host.Loop.Application.PersistentDataPath + "/DebugerLog/";

    /// <summary>
    /// The "Tag::Run()---&gt;" prefix appears only when both names are given; with one missing,
    /// both are dropped. A null part still gets its tab, so null, "b", null becomes a tab, "b" with
    /// a tab, and one more tab.
    /// </summary>
    [Theory]
    [InlineData("Tag", "Run", new object?[] { "a", 3 }, "Tag::Run()--->a\t3\t")]
    [InlineData("Tag", null, new object?[] { "a" }, "a\t")]
    [InlineData(null, "Run", new object?[] { "a" }, "a\t")]
    [InlineData("", "", new object?[] { null, "b", null }, "\tb\t\t")]
    [InlineData("Tag", "Run", new object?[0], "Tag::Run()--->")]
    public void Line_text_joins_tag_method_and_every_part_followed_by_a_tab(string? tag, string? method, object?[] msgs, string expected)
    {
        Log.EnableTime = false;
        Assert.Equal(expected, Log.GetLogText(tag, method, msgs));
    }

    [Fact]
    public void Line_text_starts_with_the_local_time_and_a_space()
    {
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} a\t3\t$"), Log.GetLogText(null, null, "a", 3));
        Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d\.\d{3} $"), Log.GetLogText(null, null));
    }

    [Fact]
    public void Console_lines_carry_the_prefix_their_severity_and_the_context_object()
    {
        var context = new SceneObject("Ctx");
        Log.EnableTime = false;
        Log.Msg(context, "T", "M", "m");
        Log.Warning("w", 1);
        Log.Error("e");

        // Log's own console lines start with "> ", so the filter leaves out whatever else the
        // engine may have written.
        var lines = _engine.Host.Loop.Console.Snapshot().Where(l => l.Text.StartsWith("> ", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal((LogType.Log, "> T::M()--->m\t"), (lines[0].Type, lines[0].Text));
        Assert.Same(context, lines[0].Context);
        Assert.Equal((LogType.Warning, "> w\t1\t"), (lines[1].Type, lines[1].Text));
        Assert.Equal((LogType.Error, "> e\t"), (lines[2].Type, lines[2].Text));
    }

    [Fact]
    public void Switching_the_log_off_silences_messages_and_warnings_but_not_errors()
    {
        Log.EnableLog = false;
        Log.Msg("m");
        Log.Warning("w");
        Log.Error("e");

        var texts = _engine.Host.Loop.Console.Snapshot().Select(l => l.Text).ToList();
        // The time is still on here, so the texts are matched by their last part, with its tab,
        // and not as a whole.
        Assert.DoesNotContain(texts, t => t.Contains("m\t") || t.Contains("w\t"));
        Assert.Single(texts, t => t.EndsWith("e\t", StringComparison.Ordinal));
    }

    [Fact]
    public void Default_settings_write_nothing_to_disk()
    {
        Log.Msg("m");
        Log.Error("e");
        Log.Assert(false, "x");

        Assert.False(Directory.Exists(LogFolder));
        // The writer is made only when a line has to go to the file, so with saving off it stays
        // null even after an error and a failed assertion.
        Assert.Null(Log.LogFileWriter);
    }

    [Fact]
    public void A_failed_assertion_writes_only_its_message_and_the_stack_to_the_file()
    {
        Log.Assert(false, "quiet");
        Assert.Empty(_engine.Host.Loop.Console.Snapshot());

        Log.EnableSaveToFile = true;
        // Switches off the stack for ordinary lines only; a failed assertion writes its trace
        // regardless, and it has no time in front.
        Log.EnableStack = false;
        Log.Assert(true, "holds");
        Log.Assert(false, "broken");

        var lines = ReadLogFile();
        Assert.Equal("[A]broken", lines[0]);
        Assert.StartsWith("   at ", lines[1]);
        Assert.DoesNotContain(lines, l => l.Contains("holds"));
        Assert.Empty(_engine.Host.Loop.Console.Snapshot());
    }

    [Fact]
    public void File_lines_go_to_one_time_named_file_per_run_under_the_data_folder()
    {
        Log.EnableSaveToFile = true;
        Log.EnableStack = false;
        Log.EnableTime = false;
        Log.Msg("m");
        Log.Warning("w");
        // With a string in first place all four values are parts, and the null becomes a bare tab.
        // In the next call the leading null is the context, so "T" and "M" become tag and method.
        Log.Error("T", "M", null, "e");
        Log.Error(null, "T", "M", "e2");

        Assert.Matches(new Regex(@"^\d{4}_\d\d_\d\dT\d\d_\d\d_\d\d\.log$"), Log.LogFileName);
        Assert.Equal(LogFolder, Log.LogFileDir);
        Assert.Equal(new[] { Log.LogFileName }, Directory.GetFiles(LogFolder).Select(Path.GetFileName));
        Assert.Equal(new[] { "[M]m\t", "[W]w\t", "[E]T\tM\t\te\t", "[E]T::M()--->e2\t" }, ReadLogFile());
    }

    [Fact]
    public void With_the_stack_switched_on_each_file_line_is_followed_by_the_stack_trace()
    {
        Log.EnableSaveToFile = true;
        Log.EnableTime = false;
        Log.Msg("m");

        var lines = ReadLogFile();
        Assert.Equal("[M]m\t", lines[0]);
        // This method's own name must be in the trace, which shows that the stack reaches back to
        // the code that logged.
        Assert.Contains(lines.Skip(1), l => l.Contains(nameof(With_the_stack_switched_on_each_file_line_is_followed_by_the_stack_trace)));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_is_reported_on_the_console_and_tried_again_later()
    {
        // A plain file where a folder is needed makes creating "sub" fail.
        var blocker = Path.Combine(_engine.Host.Loop.Application.PersistentDataPath, "blocker");
        File.WriteAllText(blocker, "");
        Log.LogFileDir = blocker + "/sub/";
        Log.EnableSaveToFile = true;

        Log.Error("lost");
        Log.Error("lost again");

        // Two lost lines give two reports, so the folder is tried again for each line. They are
        // counted before the direct call to CheckLogFileDir below, which tries once more.
        var reports = _engine.Errors.Where(t => t.StartsWith("Debugger::CheckLogFileDir() ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, reports.Count);
        Assert.Equal("", Log.CheckLogFileDir());
        Assert.Null(Log.LogFileWriter);

        // An empty folder name makes Log go back to its default folder at the next write, and
        // logging to the file recovers without a restart.
        Log.LogFileDir = "";
        Log.Error("kept");
        Assert.Equal(LogFolder, Log.LogFileDir);
        Assert.Contains(ReadLogFile(), l => l.EndsWith("kept\t", StringComparison.Ordinal));
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_on_the_console()
    {
        Directory.CreateDirectory(LogFolder);
        // Folders in place of the files the next seconds would name make every open fail.
        var now = DateTime.Now;
        // Log names its file after the current second, and the clock may tick on before the write,
        // so five seconds in a row are blocked. The name must be built just as Log builds it, or
        // the open would succeed.
        for (var s = 0; s < 5; s++)
            Directory.CreateDirectory(LogFolder + now.AddSeconds(s).ToString("s").Replace("-", "_").Replace(":", "_") + ".log");
        Log.EnableSaveToFile = true;

        Log.Error("lost");

        Assert.Null(Log.LogFileWriter);
        Assert.Single(_engine.Errors, t => t.StartsWith("Debugger::LogToFile() ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lines_written_from_eight_threads_at_once_are_all_in_the_file_whole_and_once(bool withStack)
    {
        Log.EnableSaveToFile = true;
        Log.EnableStack = withStack;
        const int threads = 8;
        // Fewer lines with the stack on, since each brings a whole trace: 8 * 500 = 4,000 lines
        // against 8 * 4,000 = 32,000.
        var perThread = withStack ? 500 : 4000;
        var payload = new string('x', 200);
        // All eight start writing together, so their lines interleave from the first one on.
        using var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
                Log.LogToFile($"[M]t{t} n{i} {payload} end", false);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        var lines = ReadLogFile();
        var seen = new HashSet<string>();
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (withStack && line.StartsWith("   at ", StringComparison.Ordinal)) continue;
            Assert.Matches(new Regex(@"^\[M\]t\d n\d+ x{200} end$"), line);
            Assert.True(seen.Add(line), $"'{line}' was written twice.");
            // The trace must follow its line directly; a line of another thread in between would
            // mean that line and trace are not written as one unit.
            if (withStack) Assert.StartsWith("   at ", lines[i + 1]);
        }
        Assert.Equal(threads * perThread, seen.Count);
        for (var t = 0; t < threads; t++)
            for (var i = 0; i < perThread; i++)
                Assert.Contains($"[M]t{t} n{i} {payload} end", seen);
    }

    /// <summary>
    /// Log still has the file open for writing, so the reader must share it for both reading and
    /// writing, or the open could be refused. Dropping empty entries removes the one after the last
    /// line break.
    /// </summary>
    private static string[] ReadLogFile()
    {
        using var stream = new FileStream(Log.LogFileDir + Log.LogFileName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
