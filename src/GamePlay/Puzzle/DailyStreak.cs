namespace GamePlay.Puzzle;

/// <summary>
/// The player's daily streaks: a streak is a run of consecutive dates whose puzzle was solved on its own date, by
/// the local calendar. A solve counts on its own date when the local date at which that play began is the puzzle's
/// date (so a play that runs past midnight still counts); solving a past day's puzzle later is kept as a solve but
/// never counts, so it cannot fill the gap of a broken streak. The current streak is the run that reaches yesterday,
/// today or tomorrow: tomorrow because a move to a time zone further west can turn the local date back a day after
/// today's puzzle was solved, which must not break the run. A clock set back further than that shows no current
/// streak until the calendar catches up again, while the best streak keeps every run ever made.
/// </summary>
public readonly record struct DailyStreak(int Current, int Best)
{
    /// <summary>The streaks of the solves (each the puzzle's date and the local date its play began) as of today's local date.</summary>
    public static DailyStreak Of(IEnumerable<(DateOnly Puzzle, DateOnly PlayedOn)> solves, DateOnly today)
    {
        ArgumentNullException.ThrowIfNull(solves);
        var onTime = new SortedSet<int>();
        foreach (var (puzzle, playedOn) in solves)
            if (puzzle == playedOn) onTime.Add(puzzle.DayNumber);

        int best = 0, current = 0, run = 0, previous = int.MinValue;
        var now = today.DayNumber;
        foreach (var day in onTime)
        {
            run = day == previous + 1 ? run + 1 : 1;
            previous = day;
            best = Math.Max(best, run);
            if (day >= now - 1 && day <= now + 1) current = run;
        }
        return new DailyStreak(current, best);
    }
}
