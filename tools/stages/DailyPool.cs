using System.Globalization;
using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// Makes the pool of daily puzzles the game ships: for each weekday, Monday first, the given number of different
/// layouts whose minimum lies in that weekday's band, made to order from a seeded source, one line "CODE MINIMUM"
/// each. A layout and its mirror image count as one, so no two entries are the same puzzle seen in a mirror.
/// </summary>
internal static class DailyPool
{
    public static void Write(string path, int seed, int perDay, TextWriter log)
    {
        var days = new[] { DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday };
        var sections = new List<string>[days.Length];
        Parallel.For(0, days.Length, d =>
        {
            var band = DailyPuzzle.BandOf(days[d]);
            var random = new Random(seed + d);
            var seen = new HashSet<string>();
            var lines = new List<string>(perDay);
            while (lines.Count < perDay)
            {
                var (layout, minimum) = LayoutMaker.Make(band, random) ?? throw new InvalidOperationException($"No layout in {band}.");
                var code = LayoutCode.WriteFull(layout);
                if (!seen.Add(code) || !seen.Add(LayoutCode.WriteFull(Mirrored(layout)))) continue;
                lines.Add($"{code} {minimum.ToString(CultureInfo.InvariantCulture)}");
            }
            sections[d] = lines;
            lock (log) log.WriteLine($"{days[d]} ({band}): {perDay} layouts");
        });
        var text = new List<string>
        {
            "# The daily puzzles, made by tools/stages (StageTool daily). Never change a line once shipped: the puzzle of a",
            $"# date is line {perDay} x weekday (Monday 0) + week number mod {perDay} of the entries below. seed {seed}",
        };
        foreach (var section in sections) text.AddRange(section);
        File.WriteAllText(path, string.Join('\n', text) + "\n");
    }

    private static Board Mirrored(Board layout)
    {
        var blocks = layout.ToBlocks();
        for (var i = 0; i < blocks.Length; i++)
            blocks[i].x = Board.Columns - BlockShape.Widths[blocks[i].type] - blocks[i].x;
        return Board.FromBlocks(blocks);
    }
}
