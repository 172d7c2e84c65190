/*
 * Validates the shipped stage content against the game's own rules and solver. One test runs per
 * stage and compares its stated minimum with a solution that is replayed to the goal; the others
 * look at the table as a whole, the tutorial's opening and the named layouts. Each test opens an
 * EngineScope before it loads anything. Changing a stage's blocks therefore means updating its
 * minSteps and keeping the order of the table.
 */
using System.Text.RegularExpressions;
using Engine.Content;
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;

namespace GamePlay.Tests.Puzzle;

/// <summary>The 54 stage files as the game ships them, read from the content folder of the build output.</summary>
public sealed partial class StageContentTests
{
    public static TheoryData<int> StageIds => new(Enumerable.Range(1, Store.StageConfigCounts));

    [Theory]
    [MemberData(nameof(StageIds))]
    public void Each_stage_keeps_the_rules_and_states_the_solvers_minimum(int id)
    {
        using var engine = new EngineScope();

        var stage = Resources.Load<StageConfig>($"{id}");

        Assert.NotNull(stage);
        stage.Validate(id);
        Assert.Null(stage.nextStage);
        // Stages 1 to 3 form group 0, 4 to 19 group 1 and the rest group 2, so moving a stage
        // across a border also changes its required difficulty.
        Assert.Equal(id <= 3 ? 0 : id <= 19 ? 1 : 2, stage.difficulty);
        Assert.Matches(FourHanCharacters(), stage.stageName);
        var start = Board.FromBlocks(stage.blocks);
        var solution = Solver.Solve(start);
        Assert.NotNull(solution);
        Assert.Equal(solution.MinMoves, stage.minSteps);
        var board = start;
        foreach (var move in solution.Moves)
            Assert.True(board.TrySlide(move.X, move.Y, move.Direction, out board), $"{move} does not move on {board}");
        Assert.True(board.IsSolved);
    }

    [Fact]
    public void The_table_loads_whole_with_distinct_names_and_layouts_and_growing_minima()
    {
        using var engine = new EngineScope();

        // Read only for its effect: it fills Store.stageConfigs, which the checks below go
        // through.
        _ = Store.CurStageConfig;

        Assert.Empty(engine.Errors);
        var stages = Store.stageConfigs.Select(s => s!).ToList();
        Assert.Equal(Enumerable.Range(1, Store.StageConfigCounts), stages.Select(s => s.stageId));
        Assert.Equal(stages.Count, stages.Select(s => s.stageName).Distinct().Count());
        // Compares board keys, so a stage copied under another name is still found.
        Assert.Equal(stages.Count, stages.Select(s => Board.FromBlocks(s.blocks).Key).Distinct().Count());
        // The growth is strict: two neighbours with the same minimum fail as well.
        for (var i = 1; i < stages.Count; i++)
            Assert.True(stages[i].minSteps > stages[i - 1].minSteps, $"stage {i + 1} needs {stages[i].minSteps} moves, no more than stage {i}'s {stages[i - 1].minSteps}");
    }

    [Fact]
    public void Stage_one_lets_the_tutorial_move_right_then_down_on_a_shortest_solution()
    {
        using var engine = new EngineScope();
        var stage = Resources.Load<StageConfig>("1")!;
        var start = Board.FromBlocks(stage.blocks);

        // A block type of 0 or more means that a block is anchored at the cell; checking it first
        // tells a missing block from a blocked one.
        Assert.True(start.GetBlockType(2, 1) >= 0, "no block is anchored at (2, 1)");
        Assert.True(start.TrySlide(2, 1, BoardDirection.Right, out var first), "the block at (2, 1) cannot move right");
        Assert.True(first.GetBlockType(1, 2) >= 0, "no block is anchored at (1, 2) after the first move");
        Assert.True(first.TrySlide(1, 2, BoardDirection.Down, out var second), "the block at (1, 2) cannot move down after the first move");
        // If a shortest solution takes n moves, n - 2 must remain after these two; any more would
        // mean the tutorial leads the player on a detour.
        Assert.Equal(stage.minSteps - 2, Solver.Solve(second)?.MinMoves);
    }

    [Fact]
    public void The_hard_group_carries_the_traditional_layouts_under_their_names()
    {
        using var engine = new EngineScope();
        _ = Store.CurStageConfig;
        // ToDictionary throws on a repeated key, so two hard stages with the same name fail here
        // too.
        var hard = Store.stageConfigs.Select(s => s!).Where(s => s.difficulty == 2).ToDictionary(s => s.stageName);

        Assert.All(["横刀立马", "指挥若定", "兵分三路", "齐头并进", "左右布兵"], name => Assert.True(hard.ContainsKey(name), $"no hard stage is named {name}"));
        // Laid out as the main menu's emblem draws it; (1, 0) and (2, 0) stay empty.
        StageConfig.BlockConfig[] expected =
        [
            new(3, 1, 3), new(1, 0, 3), new(1, 3, 3), new(1, 0, 1), new(1, 3, 1), new(2, 1, 2),
            new(0, 1, 1), new(0, 2, 1), new(0, 0, 0), new(0, 3, 0),
        ];
        // Both sides are sorted by type, x and y, so the order of blocks in the stage file does
        // not matter.
        Assert.Equal(expected.OrderBy(b => (b.type, b.x, b.y)), hard["横刀立马"].blocks.OrderBy(b => (b.type, b.x, b.y)));
    }

    /// <summary>
    /// Anchored at both ends, so a name with a Latin letter, a space or a fifth character does not
    /// match.
    /// </summary>
    [GeneratedRegex(@"^\p{IsCJKUnifiedIdeographs}{4}$")]
    private static partial Regex FourHanCharacters();
}
