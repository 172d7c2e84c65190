/*
 * Compares the distance table, from which hints are read, with independent answers: the stages'
 * stored minimum, the solver, and a plain breadth-first walk over the board's own moves. Most
 * tests build a table from a stage or a small hand-written board, pick positions along the
 * solution or by a seeded random walk, and then ask for distances and hints. FollowHints plays
 * hints to the goal through Slide, which also checks each move against the board's rules, so a
 * hint has to be both legal and leading somewhere. The remaining tests cover solved, stuck,
 * unknown and cancelled cases.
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
        // Three stages times six walks give 18 cases. The seeds are fixed, so a failing case can
        // be run again with the same position.
        var data = new TheoryData<int, int, int>();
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
        // The loop includes step == path.Length, where the position is the goal itself: distance
        // 0, no hint to follow and no further slide. With a path of 4 the expected distances are
        // 4, 3, 2, 1, 0.
        for (var step = 0; step <= path.Length; step++)
        {
            Assert.Equal(path.Length - step, table.DistanceOf(position));
            // The hints may take another route than the path, as long as it is equally short; so
            // the lengths are compared and not the moves.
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
        // The walk starts at table.Start and uses legal moves, so it ends on a position the table
        // should hold even though it is usually not on the shortest solution.
        var position = RandomWalk(table.Start, new Random(seed), randomMoves);

        var distance = table.DistanceOf(position);

        // The solver searches afresh from this position, while the table was built once from the
        // stage's start; equal answers show that stored distances hold away from the start too.
        Assert.Equal(Solver.Solve(position)!.MinMoves, distance);
        Assert.Equal(distance, FollowHints(table, position));
    }

    /// <summary>
    /// Every stage's minimum, the number of canonical positions its table holds, the number of positions it reaches
    /// (mirror images apart) and the sum of their distances (-1 where the goal cannot be reached), as the search first
    /// gave them: any change to the search that changes an answer changes one of these.
    /// </summary>
    [Theory]
    [Trait("Category", "Slow")]
    [InlineData(1, 4, 19166, 38206, 101364)]
    [InlineData(2, 5, 16, 16, 55)]
    [InlineData(3, 7, 105, 105, 538)]
    [InlineData(4, 9, 580, 1160, 3316)]
    [InlineData(5, 11, 144, 285, 292)]
    [InlineData(6, 13, 5220, 10440, 40296)]
    [InlineData(7, 15, 248, 248, 1248)]
    [InlineData(8, 17, 1188, 1188, 4012)]
    [InlineData(9, 19, 242, 242, 1620)]
    [InlineData(10, 21, 3731, 7462, 39284)]
    [InlineData(11, 23, 684, 684, 16737)]
    [InlineData(12, 25, 684, 684, 16737)]
    [InlineData(13, 27, 45632, 91264, 1154824)]
    [InlineData(14, 29, 359, 359, 3678)]
    [InlineData(15, 31, 79136, 158272, 1819192)]
    [InlineData(16, 33, 359, 359, 3678)]
    [InlineData(17, 35, 63704, 127408, 2216558)]
    [InlineData(18, 37, 28762, 57524, 910264)]
    [InlineData(19, 39, 187142, 374284, 6680334)]
    [InlineData(20, 41, 34544, 69088, 1351992)]
    [InlineData(21, 43, 200932, 401864, 6413198)]
    [InlineData(22, 45, 147532, 295064, 5174474)]
    [InlineData(23, 47, 8180, 16360, 361108)]
    [InlineData(24, 49, 124782, 249564, 5264338)]
    [InlineData(25, 51, 21920, 43704, 786443)]
    [InlineData(26, 54, 430, 430, 13245)]
    [InlineData(27, 56, 71686, 143118, 3052590)]
    [InlineData(28, 58, 3714, 7410, 216618)]
    [InlineData(29, 60, 196438, 392876, 8112748)]
    [InlineData(30, 62, 12887, 25707, 1462017)]
    [InlineData(31, 64, 87464, 174664, 4850272)]
    [InlineData(32, 66, 52020, 104040, 2947140)]
    [InlineData(33, 67, 12887, 25707, 1462017)]
    [InlineData(34, 70, 52020, 104040, 2947140)]
    [InlineData(35, 72, 65170, 130340, 3718454)]
    [InlineData(36, 75, 87464, 174664, 4850272)]
    [InlineData(37, 77, 12887, 25707, 371594)]
    [InlineData(38, 79, 12887, 25707, 1462017)]
    [InlineData(39, 80, 12887, 25707, 1462017)]
    [InlineData(40, 83, 67714, 135428, 3483730)]
    [InlineData(41, 85, 2138, 4276, 172432)]
    [InlineData(42, 87, 29622, 59244, 1963546)]
    [InlineData(43, 89, 29622, 59244, 1963546)]
    [InlineData(44, 91, 29622, 59244, 1963546)]
    [InlineData(45, 92, 12887, 25707, 1462017)]
    [InlineData(46, 95, 2138, 4276, 172432)]
    [InlineData(47, 98, 12887, 25707, 1462017)]
    [InlineData(48, 100, 2138, 4276, 172432)]
    [InlineData(49, 102, 40396, 80792, 4206196)]
    [InlineData(50, 104, 40348, 80542, 3475779)]
    [InlineData(51, 106, 14106, 28212, 1245408)]
    [InlineData(52, 108, 14106, 28212, 1245408)]
    [InlineData(53, 146, 40348, 80542, 3475779)]
    [InlineData(54, 154, 40396, 80792, 4206196)]
    public void Every_stage_keeps_its_minimum_its_positions_and_their_distances(int stageId, int minimum, int canonical, int reached, long distanceSum)
    {
        var table = DistanceTable.Build(PuzzleBoard.FromBlocks(LoadStage(stageId).blocks))!;

        Assert.Equal(minimum, table.StartDistance);
        Assert.Equal(minimum, Solver.Solve(table.Start)!.MinMoves);
        Assert.Equal(canonical, table.Count);
        // The walk uses plain keys, so a position and its mirror image count as two here, while
        // table.Count counts them as one. That puts the reached number between the canonical
        // number and its double: stage 2 has 16 and 16, stage 6 has 5220 and 10440.
        var seen = new HashSet<ulong> { table.Start.Key };
        var queue = new Queue<PuzzleBoard>([table.Start]);
        // Both buffers are allocated once, before the loop, because stack memory is released only
        // when the method returns; allocating per position would overflow the stack on the larger
        // stages.
        Span<BoardMove> moves = stackalloc BoardMove[PuzzleBoard.MaxMoves];
        Span<Board> after = stackalloc PuzzleBoard[PuzzleBoard.MaxMoves];
        var sum = 0L;
        while (queue.TryDequeue(out var position))
        {
            // A position that cannot reach the goal adds -1, so a change between reachable and
            // unreachable also shows in the sum.
            sum += table.DistanceOf(position);
            var n = position.GetMoves(moves, after);
            // Only the first n entries belong to this position; later ones may be left from an
            // earlier call. A key is marked when it is queued, not when it is taken out, so a
            // position found by two ways is still summed once.
            for (var i = 0; i < n; i++)
                if (seen.Add(after[i].Key)) queue.Enqueue(after[i]);
        }
        Assert.Equal(reached, seen.Count);
        Assert.Equal(distanceSum, sum);
    }

    [Fact]
    public void A_solved_start_has_distance_zero_and_no_move()
    {
        // The 2 × 2 block already stands on the exit. The solution is then an empty array, which
        // differs from the null given when there is no solution.
        var table = DistanceTable.Build(Board("3,1,0 0,0,4"))!;

        Assert.Equal(0, table.StartDistance);
        Assert.Equal(HintOutcome.Solved, table.TryGetHint(table.Start, out _));
        Assert.Empty(table.ShortestSolution()!);
    }

    [Fact]
    public void A_position_without_a_way_out_has_no_hint_and_the_hint_does_not_loop()
    {
        // The 2 × 2 block covers columns 0 and 1 of rows 3 and 4; the filter puts a 1 × 1 block on
        // each of the other 16 cells, so nothing can move.
        var full = "3,0,3 " + string.Join(' ', Enumerable.Range(0, 20).Where(i => i % 4 > 1 || i / 4 < 3).Select(i => $"0,{i % 4},{i / 4}"));
        // A puzzle without a solution still gives a table, with distance -1; a null table is what
        // a cancelled build returns.
        var table = DistanceTable.Build(Board(full))!;

        Assert.Equal(-1, table.StartDistance);
        Assert.Equal(HintOutcome.NoSolution, table.TryGetHint(table.Start, out _));
        Assert.Null(table.ShortestSolution());
    }

    [Fact]
    public void A_position_the_table_does_not_hold_has_no_hint()
    {
        // The asked position has the same kinds of blocks as the start, but in places the table
        // does not hold. It gets the same answers as a stuck position, so a caller cannot tell the
        // two apart by them.
        var table = DistanceTable.Build(Board("3,1,3 0,0,0"))!;

        Assert.Equal(HintOutcome.NoSolution, table.TryGetHint(Board("3,1,2 0,3,4"), out _));
        Assert.Equal(-1, table.DistanceOf(Board("3,1,2 0,3,4")));
    }

    [Fact]
    public void The_build_stops_when_it_IsCancelled()
    {
        var start = PuzzleBoard.FromBlocks(LoadStage(54).blocks);
        var asked = 0;

        // The callback says no three times and yes the fourth. A count of exactly 4 shows that the
        // build asks repeatedly while it works and stops asking once it is told to stop; the last
        // check cancels at the very first question.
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
            // One generator serves all the walks, so each continues the sequence and differs from
            // the last. Lengths run from 0 to 24, which lets the start itself be tested as well.
            var position = RandomWalk(table.Start, rng, rng.Next(0, 25));
            // The solver returns null where there is no way to the goal, and the table says -1;
            // the fallback brings both to the same value.
            Assert.Equal(Solver.Solve(position)?.MinMoves ?? -1, table.DistanceOf(position));
            seen++;
        }
        Assert.Equal(40, seen);
    }

    internal static StageConfig LoadStage(int id)
    {
        // The engine is needed while the stage is loaded and is shut down on return; callers read
        // the stage's blocks and minimum afterwards without it.
        using var engine = new EngineScope();
        return Resources.Load<StageConfig>($"{id}")!;
    }

    /// <summary>Plays the table's hints until the goal and returns how many moves that took; fails on a wrong or looping hint.</summary>
    internal static int FollowHints(DistanceTable table, Board position)
    {
        var moves = 0;
        // The loop ends both on Solved and on NoSolution, so the check after it is needed to tell
        // a reached goal from hints that ran out.
        while (table.TryGetHint(position, out var move) == HintOutcome.Move)
        {
            position = Slide(position, move);
            // The limit is far above the largest stage minimum listed here, 154, so reaching it
            // means a cycle, and the test fails instead of hanging.
            Assert.True(++moves <= 1000, "the hints go round in circles");
        }
        Assert.True(position.IsSolved, $"the hints stopped short of the goal at {position}");
        return moves;
    }

    /// <summary>
    /// Takes the given number of random legal moves and may return to positions already visited.
    /// The start must have at least one move, since each step picks among the first n results. The
    /// same seed gives the same walk.
    /// </summary>
    internal static PuzzleBoard RandomWalk(PuzzleBoard start, Random rng, int length)
    {
        Span<BoardMove> moves = stackalloc BoardMove[PuzzleBoard.MaxMoves];
        Span<Board> after = stackalloc PuzzleBoard[PuzzleBoard.MaxMoves];
        var position = start;
        for (var i = 0; i < length; i++)
        {
            var n = position.GetMoves(moves, after);
            position = after[rng.Next(n)];
        }
        return position;
    }

    private static Board Slide(PuzzleBoard position, BoardMove move)
    {
        // The hint's own target is compared with the one the board computes, so a hint naming the
        // right block and direction but a wrong destination fails too.
        Assert.True(position.TryGetSlideTarget(move.X, move.Y, move.Direction, out var toX, out var toY), $"{move} does not move on {position}");
        Assert.Equal((move.ToX, move.ToY), (toX, toY));
        position.TrySlide(move.X, move.Y, move.Direction, out var next);
        return next;
    }
}
