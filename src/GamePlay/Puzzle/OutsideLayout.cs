using System.Globalization;

namespace GamePlay.Puzzle;

/// <summary>
/// A layout to play that comes from outside the stage files (a typed code, a date's puzzle, a layout made to order),
/// with its minimum from the solver (-1 when it has none) and the name the stage screen shows: its code, or the date
/// of a daily puzzle.
/// </summary>
public sealed record OutsideLayout(Board Layout, int Minimum, string Name)
{
    /// <summary>The layout of a code, solved here: up to a few hundred milliseconds on the hardest layouts.</summary>
    public static OutsideLayout FromCode(Board layout)
        => new(layout, Solver.Solve(layout)?.MinMoves ?? -1, LayoutCode.Write(layout));

    /// <summary>The puzzle of the date, named by the date.</summary>
    public static OutsideLayout Daily(DateOnly date)
    {
        var puzzle = DailyPuzzle.For(date);
        return new(puzzle.Layout, puzzle.Minimum, date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
    }

    /// <summary>A fresh layout in the band, or null when none was found within <see cref="LayoutMaker.Attempts"/> tries.</summary>
    public static OutsideLayout? MadeToOrder(DifficultyBand band, Random random)
        => LayoutMaker.Make(band, random) is { } made ? new(made.Layout, made.Minimum, LayoutCode.Write(made.Layout)) : null;

    /// <summary>
    /// Makes the layout the current stage: the table stage whose start it is, so it is played and recorded as that
    /// stage, or else a stage of its own that keeps no records. Returns the table stage, or null for one of its own.
    /// </summary>
    public StageConfig? MakeCurrent()
    {
        if (LayoutCode.FindStage(Layout, Store.StageTable) is { } stage)
        {
            Store.CurStageConfig = stage;
            return stage;
        }
        var own = new StageConfig();
        own.Init(0, Store.OutsideStageId, Name, Math.Max(0, Minimum), null, Layout.ToBlocks());
        Store.PlayLayout(own);
        return null;
    }
}
