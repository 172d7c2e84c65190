/*
 * Checks the sliding rules, move lists, keys and validation of the puzzle board on layouts written
 * as "type,x,y" blocks. The grid has 4 columns and 5 rows, x grows to the right and y upwards, and
 * a block's anchor is its lower left cell. Single slides are compared with written results;
 * GetMoves is then compared with those slides, first on a small board and then on random crowded
 * ones.
 */
using GamePlay.Puzzle;
using static GamePlay.Tests.Puzzle.Layouts;

namespace GamePlay.Tests.Puzzle;

public sealed class BoardTests
{
    /// <summary>
    /// A target of -1, -1 means that no slide is expected. For example, in "3,1,0 0,2,4" the 2 × 2
    /// block goes up from row 0 to row 2, where it covers rows 2 and 3; row 3 would also need cell
    /// (2, 4), which is taken.
    /// </summary>
    [Theory]
    // A 1 × 1 block slides along an empty row to its end.
    [InlineData("3,0,0 0,0,4", 0, 4, BoardDirection.Right, 3, 4)]
    // The main block above the exit does not move down while one of the two cells below it is taken...
    [InlineData("3,1,1 0,2,0", 1, 1, BoardDirection.Down, -1, -1)]
    // ...and moves onto the exit when both are free.
    [InlineData("3,1,1 0,3,4", 1, 1, BoardDirection.Down, 1, 0)]
    // It stops next to the first blocked cell, never partway and never past it.
    [InlineData("3,0,3 0,0,0 0,3,0", 0, 0, BoardDirection.Right, 2, 0)]
    [InlineData("3,0,3 0,0,0 0,2,0", 0, 0, BoardDirection.Right, 1, 0)]
    [InlineData("3,1,0 0,2,4", 1, 0, BoardDirection.Up, 1, 2)]
    // Anchor ranges per shape end the slide at the board's edge.
    [InlineData("3,2,3 1,0,0", 0, 0, BoardDirection.Up, 0, 3)]
    [InlineData("3,0,3 2,0,0", 0, 0, BoardDirection.Right, 2, 0)]
    [InlineData("3,2,0", 2, 0, BoardDirection.Left, 0, 0)]
    [InlineData("3,0,0 2,2,4", 2, 4, BoardDirection.Up, -1, -1)]
    // A 1 × 2 block needs both cells of its leading edge.
    [InlineData("1,0,0 0,1,1 3,2,3", 0, 0, BoardDirection.Right, -1, -1)]
    [InlineData("1,0,0 0,1,2 3,2,3", 0, 0, BoardDirection.Right, 3, 0)]
    // A cell that is not a block's anchor moves nothing.
    [InlineData("1,0,0 3,2,3", 0, 1, BoardDirection.Right, -1, -1)]
    [InlineData("1,0,0 3,2,3", 1, 1, BoardDirection.Right, -1, -1)]
    public void ABlockSlidesToTheLastFreeAnchorBeforeTheFirstBlockedCell(string layout, int x, int y, BoardDirection direction, int toX, int toY)
    {
        var board = Board(layout);

        var moved = board.TrySlide(x, y, direction, out var after);

        Assert.Equal(toX >= 0, moved);
        if (!moved)
        {
            // A refused slide still fills the out value, with the board as it was.
            Assert.Equal(board, after);
            return;
        }
        var type = board.GetBlockType(x, y);
        Assert.Equal(type, after.GetBlockType(toX, toY));
        // Only the moved block is replaced, so the comparison also fails if the slide disturbs
        // another block.
        var expected = board.ToBlocks().Select(b => b.x == x && b.y == y ? new StageConfig.BlockConfig(type, toX, toY) : b).ToArray();
        Assert.Equal(GamePlay.Puzzle.Board.FromBlocks(expected), after);
    }

    [Fact]
    public void GetMoves_lists_every_block_and_direction_that_moves()
    {
        // The 2 × 2 block already touches the top edge and the small one sits in the lower left
        // corner, which leaves three directions for the first and two for the second.
        var board = Board("3,1,3 0,0,0");
        // The caller owns both buffers, and MaxMoves is the size that holds the moves of a board.
        // GetMoves returns how many entries it filled; those after that count are not part of the
        // result.
        var moves = new BoardMove[GamePlay.Puzzle.Board.MaxMoves];
        var after = new GamePlay.Puzzle.Board[GamePlay.Puzzle.Board.MaxMoves];

        var n = board.GetMoves(moves, after);

        // The order of moves is left open, but strict comparison rejects an extra one.
        Assert.Equivalent(
            new[]
            {
                new BoardMove(0, 0, BoardDirection.Up, 0, 4), new BoardMove(0, 0, BoardDirection.Right, 3, 0),
                new BoardMove(1, 3, BoardDirection.Down, 1, 0), new BoardMove(1, 3, BoardDirection.Left, 0, 3), new BoardMove(1, 3, BoardDirection.Right, 2, 3),
            },
            moves[..n], strict: true);
        // Both buffers run in parallel: after[i] is the board that moves[i] leads to.
        for (var i = 0; i < n; i++)
        {
            Assert.True(board.TrySlide(moves[i].X, moves[i].Y, moves[i].Direction, out var expected));
            Assert.Equal(expected, after[i]);
        }
    }

    [Fact]
    public void GetMoves_on_crowded_boards_is_every_slide_of_every_block_once()
    {
        // The fixed seed repeats the same sequence of boards, so a failure can be reproduced.
        var rng = new Random(11);
        var moves = new BoardMove[GamePlay.Puzzle.Board.MaxMoves];
        var after = new GamePlay.Puzzle.Board[GamePlay.Puzzle.Board.MaxMoves];
        for (var round = 0; round < 200; round++)
        {
            var board = RandomBoard(rng);
            var expected = new List<BoardMove>();
            // Asks for a slide from every cell in every direction. Cells that are no anchor add
            // nothing, so each block is counted once per direction.
            for (var x = 0; x < 4; x++)
                for (var y = 0; y < 5; y++)
                    for (var d = BoardDirection.Up; d <= BoardDirection.Right; d++)
                        if (board.TryGetSlideTarget(x, y, d, out var toX, out var toY)) expected.Add(new BoardMove(x, y, d, toX, toY));

            var n = board.GetMoves(moves, after);

            // Sorting both sides by text ignores the order, yet a move listed twice still makes
            // the lists differ.
            Assert.Equal(expected.OrderBy(m => m.ToString()), moves[..n].OrderBy(m => m.ToString()));
            for (var i = 0; i < n; i++)
            {
                board.TrySlide(moves[i].X, moves[i].Y, moves[i].Direction, out var slid);
                Assert.Equal(slid, after[i]);
            }
        }
    }

    // Blocks of random shapes dropped on free anchors until the board is nearly full, as the stages are.
    private static GamePlay.Puzzle.Board RandomBoard(Random rng)
    {
        var blocks = new List<StageConfig.BlockConfig>();
        for (var attempt = 0; attempt < 60; attempt++)
        {
            // Shape 3 is drawn until one fits, so the main block gets its place before others
            // crowd the board. Later draws may pick any of the four shapes.
            var t = blocks.Count == 0 ? 3 : rng.Next(4);
            var candidate = new StageConfig.BlockConfig(t, rng.Next(4), rng.Next(5));
            // A candidate that overlaps or sticks out is dropped, so the list is a valid layout
            // after each attempt.
            if (GamePlay.Puzzle.Board.TryFromBlocks([.. blocks, candidate], out _, out _)) blocks.Add(candidate);
        }
        return GamePlay.Puzzle.Board.FromBlocks(blocks);
    }

    [Fact]
    public void Same_shaped_blocks_are_interchangeable_and_shapes_are_not()
    {
        Assert.Equal(Board("3,1,3 0,0,0 0,3,0 1,0,1").Key, Board("1,0,1 0,3,0 3,1,3 0,0,0").Key);
        Assert.Equal(Board("3,1,3 1,0,0 1,3,0").Key, Board("3,1,3 1,3,0 1,0,0").Key);
        // The same cells are covered on both sides: one 1 × 2 block at (0, 0) against two single
        // blocks at (0, 0) and (0, 1). The key must therefore hold shapes and not just taken
        // cells.
        Assert.NotEqual(Board("3,1,3 1,0,0").Key, Board("3,1,3 0,0,0 0,0,1").Key);
        // Here the column is filled from row 0 to row 3 both times, by two tall blocks or by one
        // tall block between two single ones.
        Assert.NotEqual(Board("3,1,3 1,0,0 1,0,2").Key, Board("3,1,3 0,0,0 1,0,1 0,0,3").Key);
        var board = Board("3,1,3 1,0,0 2,2,0 0,3,2");
        Assert.Equal(board, GamePlay.Puzzle.Board.FromBlocks(board.ToBlocks()));
    }

    /// <summary>
    /// The index in the message counts blocks in layout order from 0. In "3,1,3 1,0,4" the second
    /// block is two cells high, so from row 4 it would need row 5, above the top row.
    /// </summary>
    [Theory]
    [InlineData("3,0,0 0,1,1", "blocks[0] and blocks[1] both cover cell (1, 1)")]
    [InlineData("3,1,3 1,0,4", "blocks[1] (type 1) is anchored at (0, 4)")]
    [InlineData("3,3,0", "blocks[0] (type 3) is anchored at (3, 0)")]
    [InlineData("3,1,3 0,-1,0", "blocks[1] (type 0) is anchored at (-1, 0)")]
    [InlineData("3,1,3 7,0,0", "blocks[1] has type 7, which is no block shape")]
    public void A_layout_that_breaks_the_board_is_refused_with_the_block_named(string layout, string message)
    {
        Assert.False(GamePlay.Puzzle.Board.TryFromBlocks(Blocks(layout), out _, out var error));
        Assert.StartsWith(message, error);
        // The throwing way must give the same reason, though its message may hold more text around
        // it.
        Assert.Contains(message, Assert.Throws<ArgumentException>(() => Board(layout)).Message);
    }
}
