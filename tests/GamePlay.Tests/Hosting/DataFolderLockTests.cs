using System.Diagnostics;
using GamePlay.Hosting;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Hosting;

/// <summary>
/// One copy of the game per data folder: a copy that runs holds the folder's lock, a second copy started on the
/// folder says so in one line and leaves the folder alone, and the lock ends with the copy that held it however
/// that copy ends. The copies that must keep running open their windows on an X server of the test's own.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("huarong-lock-").FullName;

    private string Data => Path.Combine(_work, "data");

    private string LockPath => Path.Combine(Data, DataFolderLock.FileName);

    private readonly List<Process> _copies = [];

    // A copy still running writes into the folder (its dumps, its log, window.json as it quits), so each one ends
    // before the folder goes.
    public void Dispose()
    {
        foreach (var copy in _copies)
        {
            try
            {
                copy.Kill(entireProcessTree: true);
                copy.WaitForExit();
            }
            catch (InvalidOperationException)
            {
                // Ended and let go of already (a killed copy of the kill test).
            }
            copy.Dispose();
        }
        Directory.Delete(_work, recursive: true);
    }

    [Fact]
    public void A_second_copy_on_a_held_data_folder_says_so_in_one_line_and_leaves_the_folder_as_it_was()
    {
        using var display = new VirtualDisplay();
        var dump = Path.Combine(_work, "ui.json");
        using var first = StartCopy(display, "--dump-ui", dump);
        WaitFor(() => File.Exists(dump), first, "its first screen");
        var before = Snapshot();

        var (exit, _, errors) = GameProcess.Run(["--data-dir", Data, "--lang", "en"], environment: Environment(display));

        Assert.Equal(2, exit);
        Assert.Equal($"华容道 is already running with the data folder {Data}.", OneLine(errors));
        Assert.Equal(before, Snapshot());
        Assert.False(first.HasExited, "the first copy ended when the second was turned away");
        Assert.True(IsHeld(), "the first copy no longer holds the folder");
    }

    [Fact]
    public void A_lock_taken_in_this_process_refuses_a_second_taker_until_it_is_released()
    {
        using (var held = DataFolderLock.TryTake(Data, out var refusal))
        {
            Assert.NotNull(held);
            Assert.Null(refusal);
            Assert.Null(DataFolderLock.TryTake(Data, out var second));
            Assert.Equal($"华容道已经在运行，正在使用数据文件夹 {Data}。", second);
        }
        using var again = DataFolderLock.TryTake(Data, out var after);
        Assert.NotNull(again);
        Assert.Null(after);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_lock_file_is_named_with_the_reason()
    {
        File.WriteAllText(Path.Combine(_work, "data"), "a file where the folder should be");

        Assert.Null(DataFolderLock.TryTake(Data, out var refusal));

        Assert.StartsWith($"The data folder {Data} cannot be written: ", refusal);
    }

    [Fact]
    [Trait("Category", "Slow")]
    public void A_copy_killed_at_any_moment_of_its_run_never_keeps_the_next_start_off_the_folder()
    {
        const int Kills = 50;
        using var display = new VirtualDisplay();
        var random = new Random(22);
        var copy = StartCopy(display);
        try
        {
            for (var kill = 1; kill <= Kills; kill++)
            {
                WaitFor(IsHeld, copy, $"the lock (start {kill})");
                // Anywhere from just after the lock is taken to well into the first screen.
                Thread.Sleep(random.Next(0, 800));
                copy.Kill();
                copy.WaitForExit();
                copy.Dispose();
                copy = StartCopy(display);
            }
            WaitFor(IsHeld, copy, "the lock after the last kill");
        }
        finally
        {
            if (!copy.HasExited) copy.Kill();
            copy.WaitForExit();
            copy.Dispose();
        }
    }

    private Process StartCopy(VirtualDisplay display, params string[] args)
    {
        var copy = GameProcess.Start(["--data-dir", Data, .. args], environment: Environment(display));
        _copies.Add(copy);
        _ = copy.StandardOutput.ReadToEndAsync();
        return copy;
    }

    private Dictionary<string, string> Environment(VirtualDisplay display) => new()
    {
        ["DISPLAY"] = display.Name,
        ["HUARONG_LOG_DIR"] = Path.Combine(_work, "logs"),
        ["HUARONG_ADS_ENABLED"] = "0",
    };

    /// <summary>Waits until <paramref name="done"/> holds, failing with what the copy wrote when it ends first.</summary>
    private static void WaitFor(Func<bool> done, Process copy, string what)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            if (copy.HasExited) Assert.Fail($"The copy ended with {copy.ExitCode} before {what}: {copy.StandardError.ReadToEnd()}");
            if (deadline.Elapsed > TimeSpan.FromSeconds(60)) Assert.Fail($"No {what} within 60 s.");
            Thread.Sleep(20);
        }
    }

    /// <summary>Whether a process holds the lock: while one does, the system refuses even a shared open of the file.</summary>
    private bool IsHeld()
    {
        try
        {
            using var probe = new FileStream(LockPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return false;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    private List<string> Snapshot() => Directory.EnumerateFiles(Data, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => $"{p} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O}")
        .ToList();

    private static string OneLine(string errors)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{errors}");
        return lines[0];
    }
}
