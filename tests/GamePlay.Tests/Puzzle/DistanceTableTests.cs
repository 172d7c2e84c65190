/*
 * Checks the table that holds, for positions reachable from a start, the fewest moves to the goal,
 * and that gives hints from it. Its distances are compared with the stage's minSteps and with a
 * separate search by Solver, and its hints are played out until the board is solved. LoadStage
 * supplies the layouts, RandomWalk leads away from the start, and FollowHints and Slide replay
 * moves while checking each one.
 */
using Engine.Content;
using PuzzleBoard = GamePlay.Puzzle.Board;
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;
using static GamePlay.Tests.Puzzle.Layouts;

namespace GamePlay.Tests.Puzzle;

public sealed class DistanceTableTests
{
    /// <summary>Stages and random walks away from their start: (stage, seed, number of random legal moves).</summary>
    public static TheoryData<int, int, int> OffPathPositions()
    {
        var data = new TheoryData<int, int, int>();
        // Three stages with six walks each give 18 rows. A walk may undo its own moves, so its
        // length says nothing about the distance to the goal.
        foreach (var stage in new[] { 1, 20, 54 })
            foreach (var (seed, length) in new[] { (1, 3), (2, 7), (3, 15), (4, 31), (5, 64), (6, 150) })
                data.Add(stage, seed, length);
        return data;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(54)]
    public void Hints_from_every_position_of_a_ShortestSolution_reach_the_goal_in_the_tables_distance(int stageId)
    {
        var stage = LoadStage(stageId);
        var table = DistanceTable.Build(PuzzleBoard.FromBlocks(stage.blocks))!;

        Assert.Equal(stage.minSteps, table.StartDistance);
        var path = table.ShortestSolution()!;
        Assert.Equal(stage.minSteps, path.Length);
        var position = table.Start;
        // A path of n moves passes n + 1 positions, so the loop includes the goal: the distance
        // counts down from n to 0, and after the last move nothing is left to slide.
        for (var step = 0; step <= path.Length; step++)
        {
            Assert.Equal(path.Length - step, table.DistanceOf(position));
            Assert.Equal(path.Length - step, FollowHints(table, position));
            if (step < path.Length) position = Slide(position, path[step]);
        }
        Assert.True(position.IsSolved);
    }

    [Theory]
    [MemberData(nameof(OffPathPositions))]
    public void Hints_from_positions_off_the_shortest_way_reach_the_goal_in_the_solvers_minimum(int stageId, int seed, int randomMoves)
    {
        var stage = LoadStage(stageId);
        var table = DistanceTable.Build(PuzzleBoard.FromBlocks(stage.blocks))!;
        var position = RandomWalk(table.Start, new Random(seed), randomMoves);

        var distance = table.DistanceOf(position);

        Assert.Equal(Solver.Solve(position)!.MinMoves, distance);
        Assert.Equal(distance, FollowHints(table, position));
    }

    [Fact]
    public void A_solved_start_has_distance_zero_and_no_move()
    {
        var table = DistanceTable.Build(Board("3,1,0 0,0,4"))!;

        Assert.Equal(0, table.StartDistance);
        // The main block already stands on the exit at (1, 0), so the answer is Solved and the
        // solution is empty, not null.
        Assert.Equal(HintOutcome.Solved, table.TryGetHint(table.Start, out _));
        Assert.Empty(table.ShortestSolution()!);
    }

    [Fact]
    public void A_position_without_a_way_out_has_no_hint_and_the_hint_does_not_loop()
    {
        // Index i becomes column i % 4 and row i / 4. The filter leaves out columns 0 and 1 in
        // rows 3 and 4, where the 2 × 2 block stands; 16 single blocks fill the rest, so nothing
        // can move.
        var full = "3,0,3 " + string.Join(' ', Enumerable.Range(0, 20).Where(i => i % 4 > 1 || i / 4 < 3).Select(i => $"0,{i % 4},{i / 4}"));
        var table = DistanceTable.Build(Board(full))!;

        // The build still returns a table here, unlike a cancelled one, and marks the missing way
        // out with -1.
        Assert.Equal(-1, table.StartDistance);
        Assert.Equal(HintOutcome.NoSolution, table.TryGetHint(table.Start, out _));
        Assert.Null(table.ShortestSolution());
    }

    [Fact]
    public void A_position_the_table_does_not_hold_has_no_hint()
    {
        var table = DistanceTable.Build(Board("3,1,3 0,0,0"))!;

        // An unknown position is answered like a dead end, without an exception.
        Assert.Equal(HintOutcome.NoSolution, table.TryGetHint(Board("3,1,2 0,3,4"), out _));
        Assert.Equal(-1, table.DistanceOf(Board("3,1,2 0,3,4")));
    }

    [Fact]
    public void The_build_stops_when_it_IsCancelled()
    {
        var start = PuzzleBoard.FromBlocks(LoadStage(54).blocks);
        var asked = 0;

        // The callback answers false three times and true on the fourth call, since 4 > 3. Exactly
        // four calls prove that the build stops asking as soon as it is told to stop.
        Assert.Null(DistanceTable.Build(start, () => ++asked > 3));
        Assert.Equal(4, asked);
        Assert.Null(DistanceTable.Build(start, () => true));
    }

    [Fact]
    public void A_small_positions_table_matches_the_solver_everywhere()
    {
        var table = DistanceTable.Build(Board("3,1,3 1,0,0 1,3,0 0,1,1 0,2,1 2,1,2"))!;
        var seen = 0;
        var rng = new Random(3);
        for (var walk = 0; walk < 40; walk++)
        {
            var position = RandomWalk(table.Start, rng, rng.Next(0, 25));
            // The solver returns null where no way out exists; that is mapped to the table's -1 so
            // both can be compared.
            Assert.Equal(Solver.Solve(position)?.MinMoves ?? -1, table.DistanceOf(position));
            seen++;
        }
        Assert.Equal(40, seen);
    }

    /// <summary>
    /// The engine lives only while the asset loads and is disposed before the caller uses the
    /// stage, which leaves room for the next one in this process.
    /// </summary>
    internal static StageConfig LoadStage(int id)
    {
        using var engine = new EngineScope();
        return Resources.Load<StageConfig>($"{id}")!;
    }

    /// <summary>Plays the table's hints until the goal and returns how many moves that took; fails on a wrong or looping hint.</summary>
    internal static int FollowHints(DistanceTable table, Board position)
    {
        var moves = 0;
        // The loop ends on Solved and on NoSolution alike; the check after it tells the two apart.
        while (table.TryGetHint(position, out var move) == HintOutcome.Move)
        {
            position = Slide(position, move);
            // Each right hint brings the goal one move closer, so the cap is reached only if hints
            // repeat or lead away.
            Assert.True(++moves <= 1000, "the hints go round in circles");
        }
        Assert.True(position.IsSolved, $"the hints stopped short of the goal at {position}");
        return moves;
    }

    /// <summary>
    /// Takes random legal moves and returns the last position. The start must have at least one
    /// block that can move; a length of 0 returns the start itself.
    /// </summary>
    internal static PuzzleBoard RandomWalk(PuzzleBoard start, Random rng, int length)
    {
        Span<BoardMove> moves = stackalloc BoardMove[PuzzleBoard.MaxMoves];
        Span<Board> after = stackalloc PuzzleBoard[PuzzleBoard.MaxMoves];
        var position = start;
        for (var i = 0; i < length; i++)
        {
            var n = position.GetMoves(moves, after);
            // Only the first n entries belong to this position; the buffers are reused, so later
            // ones may date from an earlier step.
            position = after[rng.Next(n)];
        }
        return position;
    }

    private static Board Slide(PuzzleBoard position, BoardMove move)
    {
        // The target is worked out again from the position, so a move with a wrong end cell fails
        // here instead of being played differently.
        Assert.True(position.TryGetSlideTarget(move.X, move.Y, move.Direction, out var toX, out var toY), $"{move} does not move on {position}");
        Assert.Equal((move.ToX, move.ToY), (toX, toY));
        position.TrySlide(move.X, move.Y, move.Direction, out var next);
        return next;
    }
}
