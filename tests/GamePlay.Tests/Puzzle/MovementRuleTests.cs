/*
 * Checks the slide rule and the drag-to-direction rule as pure functions, without a scene. With
 * builds an occupancy grid that holds the moving block and any obstacles, and FindTarget then
 * gives the anchor's new coordinate along the axis of the move, or -1 when the block cannot move.
 * The anchor is the block's lowest, leftmost cell, and y grows upwards.
 */
using GamePlay.Puzzle;
using static GamePlay.Puzzle.Block;

namespace GamePlay.Tests.Puzzle;

public class MovementRuleTests
{
    /// <summary>
    /// Exclusive upper limits for the anchor, indexed by block type. A block two cells wide on four
    /// columns can be anchored at x 0 to 2, so its limit is 3.
    /// </summary>
    private static readonly int[] XBounds = [4, 4, 3, 3];
    private static readonly int[] YBounds = [5, 4, 5, 4];

    /// <summary>A board of free cells with the listed cells taken.</summary>
    private static bool[,] Board(params (int x, int y)[] taken)
    {
        var free = new bool[4, 5];
        for (var x = 0; x < 4; x++)
            for (var y = 0; y < 5; y++)
                free[x, y] = true;
        foreach (var (x, y) in taken) free[x, y] = false;
        return free;
    }

    /// <summary>
    /// Marks the block's own cells as taken too, so these tests also show that a block does not
    /// obstruct itself.
    /// </summary>
    private static bool[,] With(int type, int x, int y, params (int x, int y)[] others)
    {
        var cells = new List<(int, int)>(others);
        var (w, h) = type switch { 0 => (1, 1), 1 => (1, 2), 2 => (2, 1), _ => (2, 2) };
        for (var dx = 0; dx < w; dx++)
            for (var dy = 0; dy < h; dy++)
                cells.Add((x + dx, y + dy));
        return Board(cells.ToArray());
    }

    [Fact]
    public void A_single_cell_slides_along_an_empty_row_to_its_end()
    {
        var free = With(0, 0, 4);
        Assert.Equal(3, FindTarget(free, 0, Dir.Right, 0, 4, XBounds[0], YBounds[0]));
    }

    [Fact]
    public void The_main_block_moves_down_only_when_both_cells_below_are_free()
    {
        // The 2 × 2 block at (1, 1) needs (1, 0) and (2, 0) to go down; one taken cell is enough
        // to refuse the move.
        var blocked = With(3, 1, 1, (2, 0));
        Assert.Equal(-1, FindTarget(blocked, 3, Dir.Down, 1, 1, XBounds[3], YBounds[3]));
        var open = With(3, 1, 1);
        Assert.Equal(0, FindTarget(open, 3, Dir.Down, 1, 1, XBounds[3], YBounds[3]));
    }

    /// <summary>
    /// The -1 rows start at the edge they move towards: type 1 at x 3 would need anchor 4, which
    /// its limit of 4 excludes.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, Dir.Up, 3)]
    [InlineData(1, 3, 3, Dir.Down, 0)]
    [InlineData(2, 2, 2, Dir.Left, 0)]
    [InlineData(2, 0, 2, Dir.Right, 2)]
    [InlineData(3, 0, 0, Dir.Up, 3)]
    [InlineData(3, 2, 3, Dir.Left, 0)]
    [InlineData(0, 3, 0, Dir.Left, 0)]
    [InlineData(1, 3, 0, Dir.Right, -1)]
    [InlineData(2, 2, 4, Dir.Right, -1)]
    [InlineData(3, 0, 3, Dir.Up, -1)]
    public void Each_shape_slides_to_the_board_edge_on_an_empty_board(int type, int x, int y, Dir dir, int expected)
        => Assert.Equal(expected, FindTarget(With(type, x, y), type, dir, x, y, XBounds[type], YBounds[type]));

    [Fact]
    public void A_slide_stops_before_the_first_blocked_cell_of_the_leading_edge()
    {
        // The tall block's top would enter (0, 4) at anchor 3, so it stops at 2. The flat one
        // stops at 2 although only its right half is blocked, and the square stops at 1 because
        // column 3 is taken in one of its two rows.
        var free = With(1, 0, 0, (0, 4));
        Assert.Equal(2, FindTarget(free, 1, Dir.Up, 0, 0, XBounds[1], YBounds[1]));
        var half = With(2, 0, 0, (1, 3));
        Assert.Equal(2, FindTarget(half, 2, Dir.Up, 0, 0, XBounds[2], YBounds[2]));
        var wide = With(3, 0, 0, (3, 1));
        Assert.Equal(1, FindTarget(wide, 3, Dir.Right, 0, 0, XBounds[3], YBounds[3]));
    }

    [Fact]
    public void No_shape_and_no_bounds_means_no_move()
    {
        var free = Board();
        Assert.Equal(-1, FindTarget(free, -1, Dir.Right, 1, 1, 0, 0));
        Assert.Equal(-1, FindTarget(free, -1, Dir.Down, 1, 1, 0, 0));
    }

    /// <summary>
    /// With equal parts, as in (2, 2) and (-2, -2), the vertical axis wins and the sign of dy
    /// decides between up and down.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, Dir.Right)]
    [InlineData(-3f, 1f, Dir.Left)]
    [InlineData(1f, 3f, Dir.Up)]
    [InlineData(1f, -3f, Dir.Down)]
    [InlineData(2f, 2f, Dir.Up)]
    [InlineData(-2f, -2f, Dir.Down)]
    public void The_dominant_drag_axis_picks_the_direction_and_ties_go_vertical(float dx, float dy, Dir expected)
        => Assert.Equal(expected, DirectionOf(new System.Numerics.Vector2(dx, dy)));

    [Fact]
    public void A_tap_without_movement_chooses_no_direction()
        => Assert.Null(DirectionOf(System.Numerics.Vector2.Zero));
}
