/*
 * Checks the options that choose a puzzle layout, first in the parser alone and then through the
 * real program. The parser tests see an empty environment and look at the parsed values or the
 * refusal's message. The others start the game as a process and check its exit code, standard
 * output and standard error, which is what a calling script sees.
 */
using GamePlay.Hosting;
using GamePlay.Puzzle;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Hosting;

public sealed class LayoutOptionsTests
{
    private static LaunchOptions Parse(params string[] args) => LaunchOptions.Parse(args, _ => null);

    [Fact]
    public void The_layout_options_are_read()
    {
        // Lower case and two trailing zeros are accepted: both spellings read as the same layout.
        Assert.Equal(LayoutCode.Read("1A9BF0C"), Parse("--stage", "1a9bf0c00").StageLayout);
        // The date after --daily is optional. The next argument is an option, so it is not taken
        // as the date and DailyDate stays null.
        var today = Parse("--daily", "--verbose");
        Assert.Equal((true, null, true), (today.Daily, today.DailyDate, today.Verbose));
        Assert.Equal(new DateOnly(2200, 1, 1), Parse("--daily", "2200-01-01", "--print-code").DailyDate);
        Assert.Equal(new DifficultyBand(40, 69), Parse("--random", "40-69").RandomBand);
        Assert.True(Parse("--random", "100+", "--print-code").PrintCode);
        Assert.False(Parse("--size", "540x960").OpensLayout);
    }

    /// <summary>
    /// Places in a code count from 1, so the G of 1A9BG0C is at place 5. The rows cover values of
    /// the wrong form as well as well-formed ones that cannot be used, such as 30 February or the
    /// reversed range 19-10.
    /// </summary>
    [Theory]
    [InlineData("--stage 1A9BG0C", "--stage: The code '1A9BG0C' has 'G' at place 5")]
    [InlineData("--stage D", "'D' is no legal layout: the 2 × 2 block already stands on the exit")]
    [InlineData("--stage 1A9BF0C000", "'1A9BF0C000' is 10 characters long")]
    [InlineData("--daily 2026-02-30", "--daily '2026-02-30' is not a real date")]
    [InlineData("--daily 2026-13-01", "--daily '2026-13-01' is not a real date")]
    [InlineData("--daily 31.12.2026", "--daily '31.12.2026' is not a real date")]
    [InlineData("--random 19-10", "--random '19-10' is not a range")]
    [InlineData("--random 0-10", "--random '0-10' is not a range")]
    [InlineData("--random hard", "--random 'hard' is not a range")]
    [InlineData("--stage 0 --daily", "give only one of them")]
    [InlineData("--print-code", "--print-code prints the layout of --stage, --daily or --random")]
    public void A_bad_layout_option_says_which_value_is_wrong(string args, string message)
        => Assert.Contains(message, Assert.Throws<UsageException>(() => Parse(args.Split(' '))).Message);

    [Theory]
    [InlineData("--stage 1A9BG0C", "--stage: The code '1A9BG0C' has 'G' at place 5, which is no hex digit (0-9, A-F).")]
    [InlineData("--daily 2026-02-30", "--daily '2026-02-30' is not a real date written YYYY-MM-DD, e.g. 2026-12-31.")]
    public void The_game_refuses_a_bad_layout_with_one_line_and_exit_2(string args, string line)
    {
        var (exit, output, errors) = GameProcess.Run(args.Split(' '));

        Assert.Equal(2, exit);
        // Comparing the whole error text, less its final line break, also proves that nothing else
        // was written there.
        Assert.Equal(line, errors.TrimEnd('\n'));
        Assert.Empty(output);
    }

    [Fact]
    public void The_game_prints_a_layouts_code_and_minimum_for_scripts()
    {
        Assert.Equal((0, "1A9BF0C 92"), Printed("--stage", "1a9bf0c00"));
        var (exit, text) = Printed("--random", "70-99");
        Assert.Equal(0, exit);
        var parts = text.Split(' ');
        // The random layout is not known beforehand, so the printed minimum is checked by solving
        // the printed code again.
        Assert.Equal(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), Solver.Solve(LayoutCode.Read(parts[0]))?.MinMoves);
        Assert.InRange(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), 70, 99);
    }

    private static (int Exit, string Output) Printed(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run([.. args, "--print-code"]);
        // The error text serves as the assertion's message, so a failed run shows its reason.
        Assert.True(exit == 0, errors);
        return (exit, output.Trim());
    }
}
