using Engine.Content;
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;
using static GamePlay.Puzzle.Block;

namespace GamePlay.Tests.Puzzle;

/// <summary>
/// The board on screen moves blocks by <see cref="FindTarget"/> over its grid of free cells; the solver, the hints and
/// the replay move them by <see cref="Board.TrySlide"/> on the bitboard. The two must give the same answer for every
/// block and direction of every position a stage can reach, or a hint could point at a move the board refuses.
/// </summary>
public sealed class MoveRuleAgreementTests
{
    private static readonly BoardDirection[] Directions = Enum.GetValues<BoardDirection>();

    public static TheoryData<int> StageIds => new(Enumerable.Range(1, Store.StageConfigCounts));

    // Every position of every stage takes more than a minute in all: too long for the quick loop.
    [Theory]
    [Trait("Category", "Slow")]
    [MemberData(nameof(StageIds))]
    public void The_grid_and_the_bitboard_agree_on_every_move_of_every_position_the_stage_reaches(int id)
    {
        StageConfig stage;
        using (new EngineScope()) stage = Resources.Load<StageConfig>($"{id}")!;

        var start = Board.FromBlocks(stage.blocks);
        var seen = new HashSet<ulong> { start.Key };
        var queue = new Queue<Board>([start]);
        var free = new bool[Board.Columns, Board.Rows];
        var slides = 0;
        while (queue.TryDequeue(out var position))
        {
            for (var x = 0; x < Board.Columns; x++)
                for (var y = 0; y < Board.Rows; y++)
                    free[x, y] = position.IsEmpty(x, y);
            for (var x = 0; x < Board.Columns; x++)
            {
                for (var y = 0; y < Board.Rows; y++)
                {
                    var type = position.GetBlockType(x, y);
                    if (type < 0) continue;
                    foreach (var direction in Directions)
                    {
                        var grid = FindTarget(free, type, (Dir)direction, x, y, BlockShape.AnchorColumns[type], BlockShape.AnchorRows[type]);
                        var bitboard = -1;
                        if (position.TryGetSlideTarget(x, y, direction, out var toX, out var toY))
                            bitboard = direction is BoardDirection.Up or BoardDirection.Down ? toY : toX;
                        if (grid != bitboard)
                            Assert.Fail($"Stage {id}, {position}: the block of type {type} at ({x}, {y}) moving {direction} goes to {grid} by the grid and to {bitboard} by the bitboard (-1: it does not move).");
                        if (!position.TrySlide(x, y, direction, out var after)) continue;
                        slides++;
                        if (seen.Add(after.Key)) queue.Enqueue(after);
                    }
                }
            }
        }
        Assert.True(slides > 0, $"stage {id} has no move to compare");
    }
}
