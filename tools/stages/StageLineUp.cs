using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// Puts the 54 stages in their final order. Every traditional layout joins the hard group in the place of the
/// generated stage whose minimum lies nearest its own (the later one on a tie); the hard group is then ordered by
/// minimum again, so the minima still grow stage by stage and the generated stages keep their names in order.
/// </summary>
internal static class StageLineUp
{
    public sealed record Entry(string Name, Board Board, int Minimum, bool Traditional);

    public static IReadOnlyList<Entry> Arrange(IReadOnlyDictionary<int, Board> generated, TextWriter log)
    {
        var entries = Enumerable.Range(1, StagePlan.Count)
            .Select(id => new Entry(StageNames.All[id - 1], generated[id], Minimum(generated[id], $"generated stage {id}"), false))
            .ToList();
        var firstHard = StagePlan.FirstOfGroup(2) - 1;
        foreach (var (name, drawing, _) in TraditionalLayouts.All)
        {
            var board = TraditionalLayouts.Parse(drawing);
            var minimum = Minimum(board, name);
            var replaced = Enumerable.Range(firstHard, StagePlan.Count - firstHard)
                .Where(i => !entries[i].Traditional)
                .MinBy(i => (Math.Abs(entries[i].Minimum - minimum), -i));
            log.WriteLine($"{name} ({minimum} moves) takes the place of {entries[replaced].Name} ({entries[replaced].Minimum} moves)");
            entries[replaced] = new Entry(name, board, minimum, true);
        }
        var hard = entries.Skip(firstHard).OrderBy(e => e.Minimum).ToList();
        for (var i = 1; i < hard.Count; i++)
            if (hard[i].Minimum == hard[i - 1].Minimum)
                throw new InvalidOperationException($"{hard[i - 1].Name} and {hard[i].Name} both need {hard[i].Minimum} moves; the hard group needs distinct minima.");
        return [.. entries.Take(firstHard), .. hard];
    }

    private static int Minimum(Board board, string what)
        => Solver.Solve(board)?.MinMoves ?? throw new InvalidOperationException($"{what} cannot be solved.");
}
