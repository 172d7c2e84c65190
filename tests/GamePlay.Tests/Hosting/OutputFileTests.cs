/*
 * Tests file output at two levels: UiDump and OutputFile are called directly, and the screenshot
 * case runs the whole game as a process. The constructor loads a scene with a single camera and
 * steps one frame, which gives the dump tests a running loop to write. Paths lie in the fixture's
 * temporary folder. Tests that plant something at the output path record or know the state before
 * the write and compare it afterwards. The find and mkfifo commands must be available.
 */
using System.Diagnostics;
using Engine.Core;
using Engine.Rendering;
using GamePlay.Hosting;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Hosting;

/// <summary>
/// The output files of a run (the layout dump, the screenshot) replace only a regular file of their own name. A path
/// that turned into something else after the start's check is left as it is and the write fails, and no temporary file
/// stays beside it.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputFileTests : IDisposable
{
    private readonly EngineFixture _engine = new();

    public OutputFileTests()
    {
        // The scene has to be registered before it is loaded. Its name is what the dump test looks
        // for as sceneName.
        SceneManager.Register(0, "Empty", () => new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>());
        _engine.Host.Loop.LoadFirstScene(0);
        _engine.Host.Step();
    }

    private string Folder => _engine.TempDir;

    private string Target => Path.Combine(Folder, "ui.json");

    private string Notes => Path.Combine(Folder, "notes.txt");

    public void Dispose() => _engine.Dispose();

    /// <summary>Each is made at the dump's path after the dump was set up, as another program could.</summary>
    public static TheoryData<string> Replacements => ["a link to the player's file", "a FIFO", "a folder"];

    [Theory]
    [MemberData(nameof(Replacements))]
    public void A_dump_path_that_turned_into_something_else_is_left_as_it_is(string replacement)
    {
        File.WriteAllText(Notes, "the player's notes");
        // Created while nothing stands at the path, so the replacement below appears only after
        // the dump was set up.
        var dump = new UiDump(Target);
        switch (replacement)
        {
            case "a link to the player's file":
                File.CreateSymbolicLink(Target, Notes);
                break;
            case "a FIFO":
                MakeFifo(Target);
                break;
            case "a folder":
                Directory.CreateDirectory(Target);
                // A file inside lets the listing show whether the folder's content survived.
                File.WriteAllText(Path.Combine(Target, "kept.txt"), "kept");
                break;
        }
        // Taken after the replacement is in place, so any difference later comes from the write,
        // including a leftover temporary file.
        var before = Kinds();

        Assert.Throws<IOException>(() => dump.Write(_engine.Loop, 1f));

        Assert.Equal(before, Kinds());
        // The listing holds names, types and link targets but no contents, so a write through the
        // link would show only here.
        Assert.Equal("the player's notes", File.ReadAllText(Notes));
    }

    [Fact]
    public void A_dump_over_a_regular_file_replaces_it_whole_and_leaves_nothing_beside_it()
    {
        File.WriteAllText(Target, "an older dump");

        new UiDump(Target).Write(_engine.Loop, 1f);

        Assert.Contains("\"sceneName\": \"Empty\"", File.ReadAllText(Target));
        // The fixture's own Content and Data folders are left out; any other entry beside the dump
        // fails the test.
        Assert.Equal([Target], Directory.GetFileSystemEntries(Folder, "*").Where(e => !e.EndsWith("Content", StringComparison.Ordinal) && !e.EndsWith("Data", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The limit counts bytes, not characters: 85 of these characters take 3 bytes each in UTF-8,
    /// so with .png the name has 259 bytes but only 89 characters. In the last row the folder's
    /// name is too long, not the file's. Messages cut long names short and show the NUL as visible
    /// text.
    /// </summary>
    public static TheoryData<string, string> UnfitNames => new()
    {
        { "shot\0.png", "shot\\x00.png' holds a NUL character, which no file name may hold" },
        { new string('n', 256) + ".png", "the name 'nnnnnnnnnnnnnnnnnnnnnnnn…' is longer than the 255 bytes a file or folder name may have" },
        { new string('夜', 85) + ".png", "the name '夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜夜…' is longer than the 255 bytes a file or folder name may have" },
        { new string('f', 256) + "/shot.png", "the name 'ffffffffffffffffffffffff…' is longer than the 255 bytes a file or folder name may have" },
    };

    [Theory]
    [MemberData(nameof(UnfitNames))]
    public void A_name_the_file_system_cannot_take_is_refused_by_the_check(string name, string reason)
    {
        // Only the end is compared, because the message starts with the path, which differs from
        // run to run.
        Assert.EndsWith(reason, OutputFile.Check(Path.Combine(Folder, name), createFolder: true));
        Assert.False(Directory.Exists(Path.Combine(Folder, new string('f', 256))));
    }

    [Fact]
    public void A_name_of_the_longest_length_is_taken()
    {
        // 251 letters and the 4 characters of .png make exactly 255 bytes.
        var longest = Path.Combine(Folder, new string('n', 251) + ".png");

        Assert.Null(OutputFile.Check(longest, createFolder: false));
        // The callback writes to a temporary path. With the target's name already at the limit,
        // that path cannot be the same name with a suffix added.
        OutputFile.Write(longest, temporary => File.WriteAllText(temporary, "picture"));

        Assert.Equal("picture", File.ReadAllText(longest));
    }

    [Fact]
    public void A_screenshot_path_that_became_a_link_during_the_run_is_left_as_it_is_and_the_run_fails()
    {
        using var display = new VirtualDisplay();
        var shot = Path.Combine(Folder, "shot.png");
        var dump = Path.Combine(Folder, "ui.json");
        File.WriteAllText(Notes, "the player's notes");
        // The 600 frames keep the game running after its first dump, which leaves time to make the
        // link before the screenshot is saved.
        using var game = GameProcess.Start(
            ["--data-dir", Path.Combine(Folder, "data"), "--screenshot", shot, "--frames", "600", "--dump-ui", dump],
            environment: new Dictionary<string, string>
            {
                ["DISPLAY"] = display.Name,
                ["HUARONG_LOG_DIR"] = Path.Combine(Folder, "logs"),
                ["HUARONG_ADS_ENABLED"] = "0",
            });
        // Standard output is drained in the background, so the game cannot stall on a full pipe.
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var waited = Stopwatch.StartNew();
        // The first dump comes once the checks are over and frames run: the link is made after the check.
        while (!File.Exists(dump) && !game.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        File.CreateSymbolicLink(shot, Notes);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
        var errors = game.StandardError.ReadToEnd();

        Assert.Equal(2, game.ExitCode);
        Assert.Contains($"--screenshot '{shot}' was not saved: '{shot}' cannot be written: '{shot}' is a symbolic link", errors);
        // Both checks are needed: replacing the link would leave the notes intact, and writing
        // through it would leave the link intact.
        Assert.Equal(Notes, new FileInfo(shot).LinkTarget);
        Assert.Equal("the player's notes", File.ReadAllText(Notes));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }

    /// <summary>Every entry of the folder with its type and, for a link, where it points, as the system reports them.</summary>
    private string Kinds()
    {
        // find reports a link as a link instead of following it, so swapping a link or FIFO for a
        // regular file changes the listing.
        var stat = Process.Start(new ProcessStartInfo("find", [Folder, "-printf", "%p %y %l\n"]) { RedirectStandardOutput = true })!;
        // Reading to the end before waiting keeps find from blocking on a full pipe.
        var listing = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        // The order in which find lists entries is not fixed, so the lines are sorted to make two
        // listings comparable.
        return string.Join('\n', listing.Split('\n').Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// .NET has no call that creates a FIFO, so the system's command does it. Checking its exit
    /// code stops the test here if none was made.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
