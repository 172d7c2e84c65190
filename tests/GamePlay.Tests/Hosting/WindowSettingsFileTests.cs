/*
 * Exercises WindowSettingsFile through its two entry points: Save, given the placement at closing,
 * and Arrange, called through Restart with a set of screens and a default size. Tests prepare the
 * file with Save or write raw text into it, then compare the placement that comes back. Warnings
 * are gathered from the engine's static log event, to which each instance subscribes in its
 * constructor and from which it unsubscribes in Dispose. The file lives in a temporary folder
 * whose unique name also picks out this test's messages.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Desktop;
using GamePlay.Hosting;

namespace GamePlay.Tests.Hosting;

/// <summary>
/// The remembered window across restarts, without a window: each test plays one run's closing (the placement
/// saved) and the next run's opening (the placement arranged on a set of screens) through the same file.
/// </summary>
public sealed class WindowSettingsFileTests : IDisposable
{
    private static readonly ScreenArea[] OneScreen = [new(0, 0, 1920, 1080)];
    /// <summary>
    /// The second screen stands to the right of the first, so its x range runs from 1920 to 3200.
    /// </summary>
    private static readonly ScreenArea[] TwoScreens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    private readonly string _folder = Directory.CreateTempSubdirectory("window-settings-").FullName;
    private readonly List<ConsoleMessage> _messages = [];
    private readonly WindowSettingsFile _file;

    public WindowSettingsFileTests()
    {
        // 360 by 480 is the smallest accepted size, as the warnings about impossible sizes show.
        _file = new WindowSettingsFile(_folder, 360, 480);
        Debug.MessageLogged += Collect;
    }

    /// <summary>This test's lines only: other tests log in parallel, but never about this folder.</summary>
    private List<ConsoleMessage> Warnings => _messages.Where(m => m.Text.Contains(_folder, StringComparison.Ordinal)).ToList();

    private void Collect(ConsoleMessage message)
    {
        // The event is static, so tests running in parallel may raise it from several threads at
        // once, and List does not support concurrent adds.
        lock (_messages) _messages.Add(message);
    }

    /// <summary>
    /// Stands for the next start. Unless a test says otherwise there is one screen, the default
    /// window is 450 by 800 and no size came from the command line.
    /// </summary>
    private WindowPlacement Restart(IReadOnlyList<ScreenArea>? screens = null, bool sizeGiven = false, int width = 450, int height = 800)
        => _file.Arrange(screens ?? OneScreen, width, height, sizeGiven);

    /// <summary>
    /// The last row sits at x 2000, which exists only on the second screen, and is exactly as large
    /// as that screen, so the upper size limit is inclusive.
    /// </summary>
    [Theory]
    [InlineData(600, 700, 200, 100, false, false)]
    [InlineData(800, 600, 10, 20, true, false)]
    [InlineData(450, 800, 300, 40, false, true)]
    [InlineData(1280, 1024, 2000, 0, true, true)]
    public void Size_position_maximised_and_fullscreen_come_back_at_the_next_start(int w, int h, int x, int y, bool maximized, bool fullscreen)
    {
        var closed = new WindowPlacement(w, h, x, y, maximized, fullscreen);
        _file.Save(closed);

        Assert.Equal(closed, Restart(TwoScreens));
        Assert.Empty(Warnings);
        Assert.False(File.Exists(_file.Path + ".tmp"));
    }

    [Fact]
    public void A_window_closed_where_it_opened_leaves_the_file_untouched_and_a_moved_one_is_written()
    {
        _file.Save(new WindowPlacement(600, 700, 200, 100));
        // A date far in the past makes any write visible in the timestamp, with no need to wait
        // for the clock to move on.
        var untouched = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(_file.Path, untouched);

        var opened = Restart();
        // Saving what was just opened equals what the file already holds, so no write may happen.
        _file.Save(opened);
        Assert.Equal(untouched, File.GetLastWriteTimeUtc(_file.Path));

        _file.Save(opened with { X = 300 });
        Assert.NotEqual(untouched, File.GetLastWriteTimeUtc(_file.Path));
        Assert.Equal(opened with { X = 300 }, Restart());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Without_a_file_the_default_window_opens_centred_and_nothing_is_written()
    {
        // A placement built from a size alone has no position, which is how these tests express a
        // centred window.
        Assert.Equal(new WindowPlacement(450, 800), Restart());
        Assert.False(File.Exists(_file.Path));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Size_given_on_the_command_line_wins_and_opens_a_normal_window_at_the_remembered_place()
    {
        _file.Save(new WindowPlacement(900, 900, 100, 50, Maximized: true, Fullscreen: true));

        // The given size replaces the stored one and clears both the maximised and fullscreen
        // states; only the position survives.
        Assert.Equal(new WindowPlacement(540, 960, 100, 50), Restart(sizeGiven: true, width: 540, height: 960));
    }

    /// <summary>
    /// The screen is 1920 by 1080 and the window 600 by 700. At x -600 the window ends exactly at
    /// the left edge. At x 1900 or y 1060 only 20 pixels would still show, and at y -30 the top
    /// edge is above the screen, so a partial overlap can also count as off screen.
    /// </summary>
    [Theory]
    [InlineData(2500, 100)]
    [InlineData(-600, 100)]
    [InlineData(100, 1060)]
    [InlineData(100, -30)]
    [InlineData(1900, 100)]
    public void A_position_off_every_screen_is_not_restored_and_needs_no_warning(int x, int y)
    {
        _file.Save(new WindowPlacement(600, 700, x, y));

        Assert.Equal(new WindowPlacement(600, 700), Restart());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_position_on_a_second_screen_is_restored_while_that_screen_is_there()
    {
        _file.Save(new WindowPlacement(600, 700, 2200, 100));

        Assert.Equal(new WindowPlacement(600, 700, 2200, 100), Restart(TwoScreens));
        // The same file is read with the second screen gone: x 2200 now lies outside, so the size
        // is kept and the position dropped.
        Assert.Equal(new WindowPlacement(600, 700), Restart(OneScreen));
    }

    /// <summary>
    /// Rows without the last two numbers expect the default 450 by 800, because their size is
    /// unusable. The two rows ending in 600, 700 have a sound size and a fault elsewhere, so that
    /// size must survive. Several faults in one file are joined by "; " in a single warning.
    /// </summary>
    [Theory]
    [InlineData("{ \"width\": 600, ", "is not valid JSON")]
    [InlineData("\u0001\u00ff garbage", "is not valid JSON")]
    [InlineData("", "is not valid JSON")]
    [InlineData("[600, 700]", "holds a JSON Array, not an object")]
    [InlineData("{}", "gives no whole size (width and height)")]
    [InlineData("{ \"width\": 4000, \"height\": 700 }", "has the size 4000x700, which is not from 360x480 up to a screen's size (1920x1080)")]
    [InlineData("{ \"width\": 1920, \"height\": 1200 }", "has the size 1920x1200, which is not from 360x480 up to a screen's size (1920x1080)")]
    [InlineData("{ \"width\": 200, \"height\": 700 }", "has the size 200x700, which is not from 360x480")]
    [InlineData("{ \"width\": -600, \"height\": 700 }", "has the value -600 in field 'width', which is not a whole number above 0")]
    [InlineData("{ \"width\": 0, \"height\": 0 }", "has the value 0 in field 'width', which is not a whole number above 0; has the value 0 in field 'height'")]
    [InlineData("{ \"width\": \"600\", \"height\": 700.5 }", "has the value \"600\" in field 'width', which is not a whole number above 0; has the value 700.5 in field 'height'")]
    [InlineData("{ \"width\": 600, \"height\": 700, \"x\": \"left\", \"y\": 10 }", "has the value \"left\" in field 'x', which is not a whole number", 600, 700)]
    [InlineData("{ \"width\": 600, \"height\": 700, \"maximized\": 1 }", "has the value 1 in field 'maximized', which is not true or false", 600, 700)]
    public void A_corrupt_file_or_impossible_size_is_ignored_with_one_warning_and_the_file_is_rewritten(string content, string fault, int width = 450, int height = 800)
    {
        File.WriteAllText(_file.Path, content);

        var placement = Restart();

        Assert.Equal(new WindowPlacement(width, height), placement);
        var warning = Assert.Single(Warnings);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.StartsWith($"Window settings file '{_file.Path}' {fault}", warning.Text, StringComparison.Ordinal);
        Assert.EndsWith("the defaults are used for what was wrong and the file is written again.", warning.Text, StringComparison.Ordinal);
        // The repair happens during the restart itself, without a Save, and stores the size that
        // was actually used.
        using var rewritten = JsonDocument.Parse(File.ReadAllText(_file.Path));
        Assert.Equal((width, height), (rewritten.RootElement.GetProperty("width").GetInt32(), rewritten.RootElement.GetProperty("height").GetInt32()));

        // Clearing the list lets the second restart prove that the rewritten file is read without
        // complaint.
        _messages.Clear();
        Assert.Equal(placement, Restart());
        Assert.Empty(Warnings);
    }

    [Fact]
    public void The_good_values_of_a_partly_wrong_file_are_kept()
    {
        File.WriteAllText(_file.Path, "{ \"width\": 9000, \"height\": 700, \"x\": 30, \"y\": 40, \"maximized\": true, \"colour\": 1 }");

        // Width and height stand or fall together: the width of 9000 is too large, so the sound
        // height of 700 is dropped as well and 450 by 800 is used. Position and maximised state
        // are judged separately and kept.
        Assert.Equal(new WindowPlacement(450, 800, 30, 40, Maximized: true), Restart());
        var warning = Assert.Single(Warnings);
        Assert.Contains("has the unknown field 'colour'", warning.Text, StringComparison.Ordinal);
        Assert.Contains("has the size 9000x700", warning.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_that_cannot_be_read_or_replaced_gives_one_warning_and_the_default_window_and_stays_as_it_was()
    {
        // A folder in the file's place makes both reading and replacing fail, without relying on
        // file permissions.
        Directory.CreateDirectory(_file.Path);
        File.WriteAllText(Path.Combine(_file.Path, "keep.txt"), "the player's");

        Assert.Equal(new WindowPlacement(450, 800), Restart());

        // The failed read and the failed rewrite must be reported together in one message.
        var warning = Assert.Single(Warnings);
        Assert.StartsWith($"Window settings file '{_file.Path}' cannot be read (", warning.Text, StringComparison.Ordinal);
        Assert.Contains("and the file cannot be written again (", warning.Text, StringComparison.Ordinal);
        Assert.Equal("the player's", File.ReadAllText(Path.Combine(_file.Path, "keep.txt")));
        Assert.False(File.Exists(_file.Path + ".tmp"));
    }

    public void Dispose()
    {
        // Without this the static event would keep the finished instance alive and go on adding to
        // its list.
        Debug.MessageLogged -= Collect;
        Directory.Delete(_folder, recursive: true);
    }
}
