/*
 * Checks how arguments and environment variables become launch options: the defaults, which source
 * wins, and the refusals. The tests go through the Parse helper, which puts a dictionary in place
 * of the process environment, so variables set on the machine cannot change a result. Bad input
 * has to raise UsageException, and the tests compare only the part of its message that names the
 * faulty option or value.
 */
using GamePlay.Hosting;

namespace GamePlay.Tests.Hosting;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// A name missing from the dictionary, or no dictionary at all, reads as null, like a variable
    /// that is not set.
    /// </summary>
    private static LaunchOptions Parse(string[] args, Dictionary<string, string>? environment = null)
        => LaunchOptions.Parse(args, name => environment != null && environment.TryGetValue(name, out var v) ? v : null);

    [Fact]
    public void Without_arguments_the_game_runs_in_a_450_by_800_window_until_closed()
    {
        var o = Parse([]);
        // A frame count of 0 means no limit. SizeGiven tells the default size from the same size
        // asked for on the command line.
        Assert.Equal((450, 800, 0, false), (o.Width, o.Height, o.Frames, o.SizeGiven));
        Assert.Null(o.DataDirectory);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.DumpUiPath);
        Assert.Null(o.Platform);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Every_option_is_read_and_arguments_win_over_the_environment()
    {
        var env = new Dictionary<string, string> { ["HUARONG_DATA_DIR"] = "/env/data", ["HUARONG_PLATFORM"] = "Android" };
        Assert.Equal(("/env/data", "Android"), (Parse([], env).DataDirectory, Parse([], env).Platform));

        // Both variables are still set in env, so getting the argument's values here proves that
        // arguments win.
        var o = Parse(["--data-dir", "/arg/data", "--size", "540x960", "--screenshot", "shot.png", "--frames", "7",
            "--dump-ui", "ui.json", "--platform", "IPhonePlayer", "--help"], env);
        Assert.Equal("/arg/data", o.DataDirectory);
        Assert.Equal((540, 960, 7, true), (o.Width, o.Height, o.Frames, o.SizeGiven));
        Assert.Equal(("shot.png", "ui.json", "IPhonePlayer"), (o.ScreenshotPath, o.DumpUiPath, o.Platform));
        Assert.True(o.ShowHelp);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_the_first_frame()
        => Assert.Equal(1, Parse(["--screenshot", "shot.png"]).Frames);

    /// <summary>
    /// An explicit 0 for --frames is refused although 0 is the default. For an unknown option the
    /// message names the option, not the value after it.
    /// </summary>
    [Theory]
    [InlineData("--size", "10x10", "--size '10x10'")]
    [InlineData("--size", "540", "--size '540'")]
    [InlineData("--size", "540x960x2", "--size '540x960x2'")]
    [InlineData("--size", "-540x960", "--size '-540x960'")]
    [InlineData("--frames", "0", "--frames '0'")]
    [InlineData("--frames", "many", "--frames 'many'")]
    [InlineData("--fullscreen", "yes", "'--fullscreen'")]
    public void A_bad_option_or_value_is_named_in_the_message(string option, string value, string named)
    {
        var ex = Assert.Throws<UsageException>(() => Parse([option, value]));
        Assert.Contains(named, ex.Message);
    }

    /// <summary>
    /// The first two rows miss the limit by one pixel in a single dimension, so width and height
    /// are each checked on their own.
    /// </summary>
    [Theory]
    [InlineData("359x480")]
    [InlineData("360x479")]
    [InlineData("160x240")]
    public void A_size_below_the_smallest_window_is_refused_naming_the_real_minimum(string size)
    {
        var ex = Assert.Throws<UsageException>(() => Parse(["--size", size]));
        Assert.Contains("at least 360x480", ex.Message);
        // The limit itself is accepted, and comparing with the window's own constant ties the
        // parser's minimum to it.
        Assert.Equal(Engine.Desktop.DesktopWindowSettings.SmallestWidth, Parse(["--size", "360x480"]).Width);
    }

    /// <summary>
    /// In the second row an option follows directly, and it must not be taken as the folder's name.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "--size", "450x800")]
    public void An_option_without_its_value_is_refused(params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => Parse(args));
        Assert.Contains("'--data-dir' needs a value", ex.Message);
    }

    /// <summary>
    /// A single space counts as empty. Only the last extension decides, so shot.png.txt is refused.
    /// </summary>
    [Theory]
    [InlineData("--data-dir", "", "'--data-dir' needs a value, not an empty string")]
    [InlineData("--data-dir", " ", "'--data-dir' needs a value, not an empty string")]
    [InlineData("--screenshot", "", "'--screenshot' needs a value, not an empty string")]
    [InlineData("--screenshot", "shot", "--screenshot 'shot' is not a .png file name")]
    [InlineData("--screenshot", "shot.png.txt", "--screenshot 'shot.png.txt' is not a .png file name")]
    [InlineData("--dump-ui", "", "'--dump-ui' needs a value, not an empty string")]
    public void An_empty_path_or_a_screenshot_that_is_no_png_is_refused(string option, string value, string named)
    {
        var ex = Assert.Throws<UsageException>(() => Parse([option, value]));
        Assert.Contains(named, ex.Message);
    }

    /// <summary>
    /// The extension is compared without regard to case, while the path keeps its spelling.
    /// </summary>
    [Fact]
    public void A_png_name_in_any_case_is_a_screenshot()
        => Assert.Equal("Shot.PNG", Parse(["--screenshot", "Shot.PNG"]).ScreenshotPath);
}
