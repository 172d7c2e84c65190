using System.Collections.Concurrent;
using System.Globalization;
using GamePlay.Puzzle;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

public sealed class DailyPuzzleTests
{
    [Fact]
    [Trait("Category", "Slow")]
    public void Ten_years_of_dates_give_different_legal_layouts_each_in_its_weekdays_band()
    {
        var first = new DateOnly(2026, 1, 1);
        var codes = new ConcurrentDictionary<string, DateOnly>();
        var faults = new ConcurrentBag<string>();

        Parallel.For(0, 3650, d =>
        {
            var date = first.AddDays(d);
            var puzzle = DailyPuzzle.For(date);
            var code = LayoutCode.Write(puzzle.Layout);
            if (!LayoutCode.TryRead(code, out _, out var error)) faults.Add($"{date}: {error}");
            var solved = Solver.Solve(puzzle.Layout)?.MinMoves ?? -1;
            if (solved != puzzle.Minimum || !DailyPuzzle.BandOf(date.DayOfWeek).Contains(solved))
                faults.Add($"{date} ({date.DayOfWeek}): {code} needs {solved} moves, said {puzzle.Minimum}, band {puzzle.Band}");
            // A layout seen in a mirror is the same puzzle.
            var mirrored = LayoutCode.Write(RandomLayout.Mirrored(puzzle.Layout));
            if (!codes.TryAdd(code, date) || (mirrored != code && !codes.TryAdd(mirrored, date)))
                faults.Add($"{date} repeats {code} of {codes.GetValueOrDefault(code, codes.GetValueOrDefault(mirrored))}");
        });

        Assert.Empty(faults);
    }

    // These puzzles have shipped: a date's puzzle must never change, whatever the version.
    [Theory]
    [InlineData("1970-01-01", "5521FDC", 41)]
    [InlineData("2026-12-31", "2F2DDF4", 48)]
    [InlineData("2027-01-03", "EAF23D4", 111)]
    [InlineData("2200-01-01", "4F8B8EF", 36)]
    public void A_dates_puzzle_is_the_same_in_another_process_time_zone_and_culture_and_stays_as_shipped(string date, string shipped, int minimum)
    {
        var puzzle = DailyPuzzle.For(DateOnly.ParseExact(date, "yyyy-MM-dd", CultureInfo.InvariantCulture));
        var here = $"{LayoutCode.Write(puzzle.Layout)} {puzzle.Minimum}";

        var (exit, output, errors) = GameProcess.Run(["--daily", date, "--print-code"], environment: new Dictionary<string, string>
        {
            ["TZ"] = "Pacific/Kiritimati",
            ["LANG"] = "tr_TR.UTF-8",
            ["DOTNET_SYSTEM_GLOBALIZATION_INVARIANT"] = "0",
        });

        Assert.True(exit == 0, errors);
        Assert.Equal(here, output.Trim());
        Assert.Equal($"{shipped} {minimum}", here);
    }

    [Theory]
    [InlineData("12-01 12-02 12-03", "12-03", 3, 3)]
    [InlineData("12-01 12-02 12-03", "12-04", 3, 3)]
    [InlineData("12-01 12-02 12-04", "12-04", 1, 2)]
    [InlineData("12-01 12-02", "12-04", 0, 2)]
    [InlineData("12-01 12-01 12-02", "12-02", 2, 2)]
    [InlineData("2026-12-30 12-31 2027-01-01", "2027-01-01", 3, 3)]
    // A past day solved late is a solve, but it fills no gap.
    [InlineData("12-01 12-02 12-03@12-04 12-04", "12-04", 1, 2)]
    [InlineData("12-03@12-05", "12-05", 0, 0)]
    // A future day's puzzle played early counts neither.
    [InlineData("12-01 12-02 12-03@12-02", "12-03", 2, 2)]
    // A move west turns the local date back after today's solve: the run holds.
    [InlineData("12-01 12-02 12-03", "12-02", 3, 3)]
    // A move east skips a local day ahead: yesterday's solve still carries the run.
    [InlineData("12-01 12-02", "12-03", 2, 2)]
    // A clock set back far shows no current run; the best one stays, and a run made in the past counts there.
    [InlineData("12-01 12-02 12-03", "11-01", 0, 3)]
    [InlineData("12-01 12-02 12-03 11-01 11-02", "11-02", 2, 3)]
    [InlineData("", "12-01", 0, 0)]
    public void Streaks_count_consecutive_dates_solved_on_their_own_date(string solves, string today, int current, int best)
    {
        var list = solves.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(s => s.Split('@')).Select(p => (Day(p[0]), Day(p[^1])));

        Assert.Equal(new DailyStreak(current, best), DailyStreak.Of(list, Day(today)));
    }

    private static DateOnly Day(string text)
        => DateOnly.ParseExact(text.Length == 5 ? "2026-" + text : text, "yyyy-MM-dd", CultureInfo.InvariantCulture);
}
