/*
 * Checks the stage files in number order and gathers faults as text instead of stopping at the
 * first, then prints them and returns 0 or 1, which the program uses as its exit code. Each file
 * is loaded, validated, turned into a board and solved; the loop also fills a map from name to
 * board, which the later comparison with the traditional layouts needs.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using GamePlay.Puzzle;

namespace StageTool;

/// <summary>
/// Reads the stage files the way the game does and checks them: the stage rules, the difficulty groups, distinct
/// names and layouts, minima that grow with the stage number and equal the solver's, the tutorial moves of stage 1,
/// and the traditional layouts, each under its name and true to the tradition's count of moves.
/// </summary>
internal static class StageCheck
{
    public static int Run(string contentFolder, TextWriter log)
    {
        var store = new ResourceStore(contentFolder);
        var faults = new List<string>();
        var names = new HashSet<string>();
        var layouts = new HashSet<ulong>();
        // Starting from 0 means that stage 1 needs a minimum of at least 1.
        var previousMinimum = 0;
        var byName = new Dictionary<string, Board>();
        var total = Stopwatch.StartNew();
        for (var id = 1; id <= StagePlan.Count; id++)
        {
            var path = id.ToString(CultureInfo.InvariantCulture);
            var stage = store.Load<StageConfig>(path);
            if (stage == null)
            {
                faults.Add($"{path}.json: missing or unreadable");
                // A skipped stage leaves previousMinimum as it was and its name unregistered, so a
                // traditional layout in it is reported again below as carried by no stage.
                continue;
            }
            try
            {
                stage.Validate(id);
            }
            catch (InvalidDataException ex)
            {
                faults.Add($"{path}.json: {ex.Message}");
                continue;
            }
            var board = Board.FromBlocks(stage.blocks);
            var watch = Stopwatch.StartNew();
            var minimum = Solver.Solve(board)?.MinMoves;
            watch.Stop();
            if (minimum == null) faults.Add($"{path}.json: the stage cannot be solved");
            else if (minimum != stage.minSteps) faults.Add($"{path}.json: minSteps is {stage.minSteps} but the solver needs {minimum}");
            if (stage.difficulty != StagePlan.Difficulty(id)) faults.Add($"{path}.json: difficulty is {stage.difficulty}, the group of stage {id} is {StagePlan.Difficulty(id)}");
            // Growth is strict and uses the minima stated in the files: 12 after 10 passes, 12
            // after 12 is a fault.
            if (stage.minSteps <= previousMinimum) faults.Add($"{path}.json: minSteps {stage.minSteps} does not grow past the previous stage's {previousMinimum}");
            if (!names.Add(stage.stageName)) faults.Add($"{path}.json: the name {stage.stageName} is taken by an earlier stage");
            if (!layouts.Add(board.Key)) faults.Add($"{path}.json: the layout repeats an earlier stage");
            previousMinimum = stage.minSteps;
            byName[stage.stageName] = board;
            log.WriteLine($"{id,2} {stage.stageName} difficulty {stage.difficulty} minimum {stage.minSteps,3}  solved in {watch.Elapsed.TotalMilliseconds,7:F1} ms  {board}");
        }
        // A stage 1 that does not load was reported in the loop and adds no second fault here.
        if (store.Load<StageConfig>("1") is { } tutorial && !LeadsTheTutorial(tutorial))
            faults.Add("1.json: the tutorial's two moves, (2, 1) right and then (1, 2) down, are not the start of a shortest solution");
        foreach (var (name, drawing, traditionalMoves) in TraditionalLayouts.All)
        {
            var layout = TraditionalLayouts.Parse(drawing);
            // The var pattern also matches null, so a drawing without a solution is compared too
            // and reported as "no number of" moves.
            if (TraditionalLayouts.TraditionalMinimum(layout) is var count && count != traditionalMoves)
                faults.Add($"{name}: the drawing {drawing} needs {count?.ToString(CultureInfo.InvariantCulture) ?? "no number of"} moves by the tradition's count, not its {traditionalMoves}");
            if (!byName.TryGetValue(name, out var found)) faults.Add($"{name}: no stage carries this traditional layout");
            else if (found != layout) faults.Add($"{name}: the stage's layout {found} is not the traditional {layout}");
        }
        log.WriteLine($"all stages solved in {total.Elapsed.TotalMilliseconds:F0} ms");
        foreach (var fault in faults) log.WriteLine("fault: " + fault);
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays the two guided moves and solves what remains: with minSteps 10 the rest must need
    /// exactly 8. The second block is looked up on the board after the first slide. If the rest has
    /// no solution, null + 2 stays null and equals no number, so the result is false.
    /// </summary>
    public static bool LeadsTheTutorial(StageConfig stage)
    {
        // Run also passes in a stage that failed validation, so blocks that form no board give
        // false here instead of an exception.
        if (!Board.TryFromBlocks(stage.blocks, out var start, out _)) return false;
        return start.GetBlockType(2, 1) >= 0
            && start.TrySlide(2, 1, BoardDirection.Right, out var first)
            && first.GetBlockType(1, 2) >= 0
            && first.TrySlide(1, 2, BoardDirection.Down, out var second)
            && Solver.Solve(second)?.MinMoves + 2 == stage.minSteps;
    }
}
