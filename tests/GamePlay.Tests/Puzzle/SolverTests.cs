/*
 * Checks the solver's minimum move count in three ways: on small layouts with known answers, on
 * inputs it must reject or cannot solve, and on random layouts against ReferenceSearch, an
 * independent breadth-first search. Each solution found is also replayed on a board by
 * AssertReplaysToTheGoal, so a correct count with a wrong move list still fails. Solver and
 * reference must share one rule: a move is a full slide, as far as the block can go.
 */
using GamePlay.Puzzle;
using static GamePlay.Tests.Puzzle.Layouts;

namespace GamePlay.Tests.Puzzle;

public sealed class SolverTests
{
    /// <summary>
    /// The goal is the main block at (1, 0). The first layout is there already and needs 0 moves;
    /// in the second one slide from y 3 to y 0 is a single move, however many cells it covers.
    /// </summary>
    [Theory]
    [InlineData("3,1,0 0,0,4", 0)]
    [InlineData("3,1,3", 1)]
    // The 1 × 1 block must leave the column first; the main block cannot stop halfway on its way down.
    [InlineData("3,1,3 0,1,0", 2)]
    public void SmallPositionsHaveTheirKnownMinimum(string layout, int minimum)
    {
        var solution = Solver.Solve(Blocks(layout));

        Assert.NotNull(solution);
        Assert.Equal(minimum, solution.MinMoves);
        AssertReplaysToTheGoal(Board(layout), solution);
    }

    [Fact]
    public void A_position_without_a_way_out_has_no_solution()
    {
        // The main block covers columns 0 and 1 of rows 3 and 4. The filter leaves out just those
        // four cells and puts a single block on the other 16, so nothing can move.
        var full = "3,0,3 " + string.Join(' ', Enumerable.Range(0, 20).Where(i => i % 4 > 1 || i / 4 < 3).Select(i => $"0,{i % 4},{i / 4}"));
        Assert.Null(Solver.Solve(Blocks(full)));
    }

    /// <summary>
    /// The first layout has no type 3 block and the second has two; both must throw.
    /// </summary>
    [Theory]
    [InlineData("0,0,0 0,1,1")]
    [InlineData("3,0,0 3,2,3")]
    public void The_solver_needs_exactly_one_main_block(string layout)
        => Assert.Contains("main block", Assert.Throws<ArgumentException>(() => Solver.Solve(Blocks(layout))).Message);

    [Fact]
    public void Minima_agree_with_a_plain_search_over_block_lists()
    {
        // The fixed seed makes a failure repeatable with the same layouts.
        var rng = new Random(7);
        var compared = 0;
        while (compared < 25)
        {
            var blocks = RandomLayout(rng);
            if (blocks == null) continue;
            // Layouts whose search passes 30,000 positions are skipped without counting, so 25
            // real comparisons are made. An unsolvable layout does count: expected is then null
            // and must match a null solution.
            if (!ReferenceSearch.TryMinimum(blocks, 30_000, out var expected)) continue;

            var solution = Solver.Solve(blocks);

            Assert.Equal(expected, solution?.MinMoves);
            if (solution != null) AssertReplaysToTheGoal(GamePlay.Puzzle.Board.FromBlocks(blocks), solution);
            compared++;
        }
    }

    /// <summary>
    /// Each target is checked before the slide is made, so a move that works but ends in another
    /// cell than the solver claims is caught at that move. The slide's output board becomes the
    /// start of the next.
    /// </summary>
    private static void AssertReplaysToTheGoal(GamePlay.Puzzle.Board board, SolverResult solution)
    {
        Assert.Equal(solution.MinMoves, solution.Moves.Count);
        foreach (var move in solution.Moves)
        {
            Assert.True(board.TryGetSlideTarget(move.X, move.Y, move.Direction, out var toX, out var toY), $"{move} does not move on {board}");
            Assert.Equal((move.ToX, move.ToY), (toX, toY));
            board.TrySlide(move.X, move.Y, move.Direction, out board);
        }
        Assert.True(board.IsSolved, board.ToString());
    }

    /// <summary>
    /// Places the main block first, then four to nine others of types 0 to 2, each on a random free
    /// spot. Returns null when a block has no room left, and the caller draws again.
    /// </summary>
    private static StageConfig.BlockConfig[]? RandomLayout(Random rng)
    {
        var blocks = new List<StageConfig.BlockConfig>();
        var taken = new bool[4, 5];
        // ToArray fixes the types at once; left lazy, their random draws would mix with those for
        // the positions.
        var types = new[] { 3 }.Concat(Enumerable.Range(0, rng.Next(4, 10)).Select(_ => rng.Next(3))).ToArray();
        foreach (var t in types)
        {
            int w = t is 2 or 3 ? 2 : 1, h = t is 1 or 3 ? 2 : 1;
            var free = new List<(int X, int Y)>();
            // Leaves out (1, 0) for the main block, so no layout starts out solved.
            for (var x = 0; x + w <= 4; x++)
                for (var y = 0; y + h <= 5; y++)
                    if (!(t == 3 && x == 1 && y == 0) && Enumerable.Range(0, w).All(i => Enumerable.Range(0, h).All(j => !taken[x + i, y + j])))
                        free.Add((x, y));
            if (free.Count == 0) return null;
            var (ax, ay) = free[rng.Next(free.Count)];
            for (var i = 0; i < w; i++)
                for (var j = 0; j < h; j++)
                    taken[ax + i, ay + j] = true;
            blocks.Add(new StageConfig.BlockConfig(t, ax, ay));
        }
        return blocks.ToArray();
    }

    /// <summary>
    /// The move rule written out the plain way: a list of blocks, the occupied cells recomputed for every move, the
    /// leading edge of each shape and direction spelled out cell by cell, and a sorted list as the position's key.
    /// </summary>
    private static class ReferenceSearch
    {
        /// <summary>
        /// Exclusive anchor limits by block type, kept here as well so that the reference does not
        /// lean on the code it checks.
        /// </summary>
        private static readonly int[] XBound = [4, 4, 3, 3];
        private static readonly int[] YBound = [5, 4, 5, 4];

        /// <summary>
        /// Returns false when the limit is passed and the answer is unknown. True with a null
        /// minimum means that all reachable positions were searched and none is solved.
        /// </summary>
        public static bool TryMinimum(StageConfig.BlockConfig[] start, int limit, out int? minimum)
        {
            minimum = null;
            var seen = new HashSet<string> { Key(start) };
            var layer = new List<StageConfig.BlockConfig[]> { start };
            for (var depth = 0; layer.Count > 0; depth++)
            {
                var nextLayer = new List<StageConfig.BlockConfig[]>();
                foreach (var position in layer)
                {
                    // Positions are taken layer by layer, so the first solved one lies at the
                    // least depth; a solved start gives 0.
                    if (position.Any(b => b is { type: 3, x: 1, y: 0 }))
                    {
                        minimum = depth;
                        return true;
                    }
                    foreach (var next in Moves(position))
                    {
                        // Positions are marked when found, not when expanded, so one reached by
                        // two routes enters the next layer once.
                        if (!seen.Add(Key(next))) continue;
                        if (seen.Count > limit) return false;
                        nextLayer.Add(next);
                    }
                }
                layer = nextLayer;
            }
            return true;
        }

        /// <summary>
        /// Sorting makes the key independent of list order: two blocks of the same type that have
        /// swapped places give the same position. Coordinates are single digits, so no separator is
        /// needed inside an entry.
        /// </summary>
        private static string Key(StageConfig.BlockConfig[] blocks)
            => string.Join(";", blocks.Select(b => $"{b.type}{b.x}{b.y}").Order(StringComparer.Ordinal));

        /// <summary>
        /// Yields at most one successor per block and direction, the farthest slide, because stops
        /// on the way are not legal moves.
        /// </summary>
        private static IEnumerable<StageConfig.BlockConfig[]> Moves(StageConfig.BlockConfig[] blocks)
        {
            var filled = new bool[4, 5];
            foreach (var b in blocks)
                foreach (var (cx, cy) in Cells(b))
                    filled[cx, cy] = true;
            for (var i = 0; i < blocks.Length; i++)
            {
                var (t, x, y) = (blocks[i].type, blocks[i].x, blocks[i].y);
                foreach (var dir in new[] { 0, 1, 2, 3 })
                {
                    int? target = null;
                    // Directions 0 to 3 are up, down, left and right; c is the next anchor
                    // coordinate to try along that axis.
                    var c = dir switch { 0 => y + 1, 1 => y - 1, 2 => x - 1, _ => x + 1 };
                    while (dir switch { 0 => c < YBound[t], 1 => c >= 0, 2 => c >= 0, _ => c < XBound[t] })
                    {
                        // Only the edge in front is tested, since filled also holds the moving
                        // block's own cells. A tall block going up from y 0 tries c = 1 and looks
                        // at row 2, not at row 1, which it covers itself.
                        var edge = LeadingEdge(t, dir, x, y, c);
                        if (edge.Any(e => filled[e.X, e.Y])) break;
                        target = c;
                        c += dir is 0 or 3 ? 1 : -1;
                    }
                    if (target == null) continue;
                    // The copy keeps the source position intact, which the remaining blocks and
                    // directions still start from.
                    var copy = (StageConfig.BlockConfig[])blocks.Clone();
                    copy[i] = dir is 0 or 1 ? new(t, x, target.Value) : new(t, target.Value, y);
                    yield return copy;
                }
            }
        }

        /// <summary>
        /// The cells a block enters when its anchor reaches c. Moving up or right, a block two
        /// cells long on that axis leads with c + 1; moving down or left, the anchor's own side
        /// leads.
        /// </summary>
        private static (int X, int Y)[] LeadingEdge(int t, int dir, int x, int y, int c) => (dir, t) switch
        {
            (0, 0) => [(x, c)],
            (0, 1) => [(x, c + 1)],
            (0, 2) => [(x, c), (x + 1, c)],
            (0, 3) => [(x, c + 1), (x + 1, c + 1)],
            (1, 0) => [(x, c)],
            (1, 1) => [(x, c)],
            (1, 2) => [(x, c), (x + 1, c)],
            (1, 3) => [(x, c), (x + 1, c)],
            (2, 0) => [(c, y)],
            (2, 1) => [(c, y), (c, y + 1)],
            (2, 2) => [(c, y)],
            (2, 3) => [(c, y), (c, y + 1)],
            (3, 0) => [(c, y)],
            (3, 1) => [(c, y), (c, y + 1)],
            (3, 2) => [(c + 1, y)],
            _ => [(c + 1, y), (c + 1, y + 1)],
        };

        private static IEnumerable<(int, int)> Cells(StageConfig.BlockConfig b) => b.type switch
        {
            0 => [(b.x, b.y)],
            1 => [(b.x, b.y), (b.x, b.y + 1)],
            2 => [(b.x, b.y), (b.x + 1, b.y)],
            _ => [(b.x, b.y), (b.x + 1, b.y), (b.x, b.y + 1), (b.x + 1, b.y + 1)],
        };
    }
}
