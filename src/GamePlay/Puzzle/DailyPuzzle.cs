using System.Globalization;

namespace GamePlay.Puzzle;

/// <summary>
/// The puzzle of a calendar date, taken from the pool of proved layouts the game ships (DailyPool.txt, made by the
/// stage tool's "daily" command): for each weekday, Monday first, <see cref="PoolWeeks"/> different layouts in that
/// weekday's band. A date takes entry <c>week mod PoolWeeks</c> of its weekday's list, where the week is the date's
/// day number (days since Monday 0001-01-01) divided by 7; so the same date gives the same layout on every machine
/// without a network, and no layout comes back within <see cref="PoolWeeks"/> weeks (more than eleven years). The
/// pool's lines never change once shipped.
/// </summary>
public sealed record DailyPuzzle(DateOnly Date, Board Layout, int Minimum)
{
    /// <summary>The layouts of each weekday in the pool: weeks before a layout comes back.</summary>
    public const int PoolWeeks = 600;

    private const string PoolResource = "DailyPool.txt";

    private static readonly Lazy<(Board Layout, int Minimum)[]> Pool = new(LoadPool);

    /// <summary>The band of the weekday: Monday 10–19, Tuesday 20–29, Wednesday 30–39, Thursday 40–54, Friday 55–69, Saturday 70–89, Sunday 90 or more.</summary>
    public static DifficultyBand BandOf(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => new(10, 19),
        DayOfWeek.Tuesday => new(20, 29),
        DayOfWeek.Wednesday => new(30, 39),
        DayOfWeek.Thursday => new(40, 54),
        DayOfWeek.Friday => new(55, 69),
        DayOfWeek.Saturday => new(70, 89),
        _ => new(90),
    };

    /// <summary>The band of the puzzle's weekday.</summary>
    public DifficultyBand Band => BandOf(Date.DayOfWeek);

    /// <summary>The puzzle of the date; the first call reads the pool.</summary>
    public static DailyPuzzle For(DateOnly date)
    {
        var weekday = ((int)date.DayOfWeek + 6) % 7;
        var (layout, minimum) = Pool.Value[weekday * PoolWeeks + date.DayNumber / 7 % PoolWeeks];
        return new DailyPuzzle(date, layout, minimum);
    }

    // The pool travels inside the game's assembly: it is part of the rule, not content a player may change.
    private static (Board, int)[] LoadPool()
    {
        using var stream = typeof(DailyPuzzle).Assembly.GetManifestResourceStream(PoolResource)
            ?? throw new InvalidDataException($"The game's assembly holds no resource {PoolResource}; rebuild the game.");
        using var reader = new StreamReader(stream);
        var pool = new List<(Board, int)>(7 * PoolWeeks);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split(' ');
            if (parts.Length != 2 || !LayoutCode.TryRead(parts[0], out var layout, out var error)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minimum))
                throw new InvalidDataException($"{PoolResource} line {number} is '{line}', not a layout code and its minimum.");
            pool.Add((layout, minimum));
        }
        if (pool.Count != 7 * PoolWeeks)
            throw new InvalidDataException($"{PoolResource} holds {pool.Count} layouts; it needs {PoolWeeks} for each of the 7 weekdays.");
        return pool.ToArray();
    }
}
