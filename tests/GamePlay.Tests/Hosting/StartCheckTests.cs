/*
 * Runs the game as a separate process against a temporary data folder that has been spoiled in one
 * particular way, then checks the exit code, the single error line and the state of the folder.
 * One theory spoils the save file, another names outputs that cannot be written or option values
 * that are refused, and a last test passes the platform by environment. The helpers at the end
 * build a real SQLite save, list the folder's entries and insist on one line of error text. Each
 * case prepares the folder first, runs the game, and only then compares it with what was recorded
 * before the run.
 */
using GamePlay.Hosting;
using GamePlay.Tests.Support;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Hosting;

/// <summary>
/// The checks the game makes before it opens its window: a save file it cannot use and an output file it cannot write
/// each end the start at once with exit code 2 and one line that names the file and the reason, and leave every file
/// of the player's as it was.
/// The fixtures use Unix file modes and links; the game's desktop tests run on Linux.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartCheckTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so each row starts with an empty folder of
    /// its own.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("huarong-start-").FullName;

    public void Dispose()
    {
        // Modes are restored first, because a folder without its write bit would stop the
        // recursive delete. Links are skipped because setting a mode follows the link, which fails
        // on a dangling one.
        foreach (var entry in Directory.EnumerateFileSystemEntries(_data, "*", SearchOption.AllDirectories))
            if (!File.GetAttributes(entry).HasFlag(FileAttributes.ReparsePoint)) File.SetUnixFileMode(entry, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_data, recursive: true);
    }

    private string SavePath => Path.Combine(_data, "save.db");

    /// <summary>
    /// Each row holds the state to create, the start of the expected reason, and a flag handed to
    /// GameProcess.Run. The flag is true just for the two states made with file modes.
    /// </summary>
    public static TheoryData<string, string, bool> UnusableSaveFiles => new()
    {
        { "a folder", "cannot be opened: it is a folder", false },
        { "a dangling symbolic link", "cannot be opened: it is a symbolic link to", false },
        { "unreadable", "may not be read by this user", true },
        { "read-only", "is read-only", true },
        // Waits out the save file's busy timeout before it gives up.
        new TheoryDataRow<string, string, bool>("locked by another process", "is locked by another program", false).WithTrait("Category", "Slow"),
    };

    [Theory]
    [MemberData(nameof(UnusableSaveFiles))]
    public void An_unusable_save_file_ends_the_start_with_its_reason_and_is_left_as_it_was(string kind, string reason, bool boundByPermissions)
    {
        // The bytes are taken while the file is still healthy and readable, for the comparison
        // after the run.
        var saved = WriteSaveFile();
        SqliteConnection? holder = null;
        switch (kind)
        {
            case "a folder":
                File.Delete(SavePath);
                // The folder gets a file inside, so replacing or emptying it would show up in the
                // check after the run.
                Directory.CreateDirectory(SavePath);
                File.WriteAllText(Path.Combine(SavePath, "notes.txt"), "the player's notes");
                break;
            case "a dangling symbolic link":
                File.Delete(SavePath);
                // The target's parent folder does not exist either, so the later check can tell
                // whether the game created it by following the link.
                File.CreateSymbolicLink(SavePath, Path.Combine(_data, "unmounted", "save.db"));
                break;
            case "unreadable":
                File.SetUnixFileMode(SavePath, UnixFileMode.None);
                break;
            case "read-only":
                File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "locked by another process":
                // The connection and its open transaction must outlive the game's run, since
                // disposing either would release the lock. It is therefore disposed after the
                // process has ended, and before the test reads the file.
                holder = Raw();
                holder.Open();
                using (var lockIt = holder.CreateCommand())
                {
                    lockIt.CommandText = "BEGIN EXCLUSIVE";
                    lockIt.ExecuteNonQuery();
                }
                break;
        }

        var (exit, _, errors) = GameProcess.Run(["--data-dir", _data], boundByPermissions);
        holder?.Dispose();

        Assert.Equal(2, exit);
        var line = OneLine(errors);
        Assert.Contains($"The save file '{SavePath}' {reason}", line);
        Assert.Contains("left as it is", line);
        switch (kind)
        {
            case "a folder":
                Assert.Equal("the player's notes", File.ReadAllText(Path.Combine(SavePath, "notes.txt")));
                break;
            case "a dangling symbolic link":
                // LinkTarget is null for a regular file, so this shows that the link was not
                // replaced by a new save.
                Assert.NotNull(new FileInfo(SavePath).LinkTarget);
                Assert.False(Directory.Exists(Path.Combine(_data, "unmounted")));
                break;
            default:
                // The "unreadable" case left the file with no permissions at all, so the test
                // needs read access back before it can compare the bytes.
                File.SetUnixFileMode(SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(saved, File.ReadAllBytes(SavePath));
                break;
        }
        // No copy of the save under a "damaged" name may appear: these files are unusable where
        // they stand, and the game must not move them aside.
        Assert.Empty(Directory.GetFileSystemEntries(_data, "save.db.damaged-*"));
    }

    /// <summary>
    /// The folder's name is known only once a test instance exists, so rows write {data} and the
    /// test fills it in. Messages are compared as prefixes, so rows ending in "cannot be written: "
    /// leave the system's own reason open. The name limit counts bytes: 90 copies of '长' at 3 UTF-8
    /// bytes each plus ".png" make 274 bytes from only 94 characters, while 256 times 'd' is one
    /// byte over. The message shortens such a name to 24 characters and an ellipsis.
    /// </summary>
    public static TheoryData<string[], string, bool> UnwritableOutputs => new()
    {
        { ["--screenshot", ""], "Option '--screenshot' needs a value", false },
        { ["--screenshot", "{data}/shot.jpg"], "--screenshot '{data}/shot.jpg' is not a .png file name", false },
        { ["--screenshot", "{data}/missing/shot.png"], "--screenshot '{data}/missing/shot.png' cannot be written: the folder '{data}/missing' does not exist", false },
        { ["--screenshot", "{data}/folder.png"], "--screenshot '{data}/folder.png' cannot be written: '{data}/folder.png' is a folder", false },
        { ["--screenshot", "{data}/read-only/shot.png"], "--screenshot '{data}/read-only/shot.png' cannot be written: ", true },
        { ["--screenshot", "{data}/read-only.png"], "--screenshot '{data}/read-only.png' cannot be written: ", true },
        { ["--dump-ui", ""], "Option '--dump-ui' needs a value", false },
        { ["--dump-ui", "{data}/folder.png"], "--dump-ui '{data}/folder.png' cannot be written: '{data}/folder.png' is a folder", false },
        { ["--dump-ui", "{data}/read-only/ui.json"], "--dump-ui '{data}/read-only/ui.json' cannot be written: ", true },
        { ["--dump-ui", "/dev/null"], "--dump-ui '/dev/null' cannot be written: '/dev/null' is a character device, not a regular file.", false },
        { ["--dump-ui", "{data}/fifo"], "--dump-ui '{data}/fifo' cannot be written: '{data}/fifo' is a FIFO, not a regular file.", false },
        { ["--screenshot", "{data}/socket.png"], "--screenshot '{data}/socket.png' cannot be written: '{data}/socket.png' is a socket, not a regular file.", false },
        { ["--screenshot", "{data}/link.png"], "--screenshot '{data}/link.png' cannot be written: '{data}/link.png' is a symbolic link, and the game writes no file through a link.", false },
        { ["--dump-ui", "{data}/dangling.json"], "--dump-ui '{data}/dangling.json' cannot be written: '{data}/dangling.json' is a symbolic link, and the game writes no file through a link.", false },
        { ["--screenshot", "{data}/" + new string('长', 90) + ".png"], "--screenshot '{data}/" + new string('长', 90) + ".png' cannot be written: the name '" + new string('长', 24) + "…' is longer than the 255 bytes a file or folder name may have.", false },
        { ["--dump-ui", "{data}/" + new string('d', 256) + "/ui.json"], "--dump-ui '{data}/" + new string('d', 256) + "/ui.json' cannot be written: the name '" + new string('d', 24) + "…' is longer than the 255 bytes", false },
        { ["--data-dir", ""], "Option '--data-dir' needs a value", false },
        { ["--platform", "3"], "Platform '3' is unknown", false },
        { ["--platform", "-1"], "Platform '-1' is unknown", false },
    };

    [Theory]
    [MemberData(nameof(UnwritableOutputs))]
    public void An_output_that_cannot_be_written_ends_the_start_before_any_frame(string[] option, string message, bool boundByPermissions)
    {
        // Every obstacle is built for every row, whichever one its option points at, so the
        // listing below covers them all.
        Directory.CreateDirectory(Path.Combine(_data, "folder.png"));
        var readOnly = Directory.CreateDirectory(Path.Combine(_data, "read-only")).FullName;
        // Without the write bit no file can be created in the folder, while read and execute still
        // let the test list it.
        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var readOnlyShot = Path.Combine(_data, "read-only.png");
        File.WriteAllText(readOnlyShot, "the player's picture");
        File.SetUnixFileMode(readOnlyShot, UnixFileMode.UserRead);
        // Waiting for mkfifo to end makes sure that the pipe exists before the folder is listed.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_data, "fifo"))) mkfifo.WaitForExit();
        // Open for the whole test: a socket that closes takes its file away.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is what creates the socket's file in the folder.
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(_data, "socket.png")));
        // The link leads to an existing picture, so writing through it would change the text
        // checked at the end of the test.
        File.CreateSymbolicLink(Path.Combine(_data, "link.png"), readOnlyShot);
        File.CreateSymbolicLink(Path.Combine(_data, "dangling.json"), Path.Combine(_data, "nowhere", "ui.json"));
        // Taken after the last obstacle is in place. It records paths only, so the picture's
        // content needs its own check.
        var before = Entries();

        // The tested option follows a valid --data-dir, so the row with an empty --data-dir gives
        // that option twice and still expects a refusal.
        var (exit, _, errors) = GameProcess.Run(["--data-dir", _data, .. option.Select(o => o.Replace("{data}", _data))], boundByPermissions);

        Assert.Equal(2, exit);
        Assert.StartsWith(message.Replace("{data}", _data), OneLine(errors));
        Assert.Equal(before, Entries());
        Assert.Equal("the player's picture", File.ReadAllText(readOnlyShot));
    }

    [Fact]
    public void A_platform_number_from_the_environment_is_refused_like_one_on_the_command_line()
    {
        // The value 1 could pass as an enum number, yet the start must accept names only and list
        // them in its message.
        var (exit, _, errors) = GameProcess.Run(["--data-dir", _data], environment: new Dictionary<string, string> { ["HUARONG_PLATFORM"] = "1" });

        Assert.Equal(2, exit);
        Assert.StartsWith("Platform '1' is unknown; use one of LinuxPlayer", OneLine(errors));
    }

    private static string OneLine(string errors)
    {
        // Blank lines and surrounding whitespace are dropped before counting, so a trailing
        // newline does not count as a second line.
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, $"expected one line, got:\n{errors}");
        return lines[0];
    }

    /// <summary>The player's files: the lock file that every start takes first, and that stays behind it, is the game's own.</summary>
    private List<string> Entries() => Directory.EnumerateFileSystemEntries(_data, "*", SearchOption.AllDirectories)
        .Where(e => Path.GetFileName(e) != DataFolderLock.FileName)
        .Order(StringComparer.Ordinal)
        .ToList();

    /// <summary>
    /// Builds a small save with four settings and one stage record. The connection is closed before
    /// the bytes are read, so they are those of a finished file that no connection holds.
    /// </summary>
    private byte[] WriteSaveFile()
    {
        using (var con = Raw())
        {
            con.Open();
            using var cmd = con.CreateCommand();
            cmd.CommandText = "create table stage_progress (id integer primary key, best_steps integer, best_time integer); create table configs (id integer primary key, value integer); "
                + "INSERT INTO configs VALUES (1, 3); INSERT INTO configs VALUES (2, 0); INSERT INTO configs VALUES (3, 7); INSERT INTO configs VALUES (4, 2); INSERT INTO stage_progress VALUES (8, 40, 300)";
            cmd.ExecuteNonQuery();
        }
        return File.ReadAllBytes(SavePath);
    }

    /// <summary>
    /// Pooling is off so that disposing a connection really closes the file. A pooled one could
    /// keep its handle open into the game's run.
    /// </summary>
    private SqliteConnection Raw() => new(new SqliteConnectionStringBuilder { DataSource = SavePath, Pooling = false }.ToString());
}
