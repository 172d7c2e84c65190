/*
 * Makes sure a block stays tied to the board that made it, even when PlayArea.Instance already
 * returns another one. The test loads a stage, adds a second PlayArea that borrows the first one's
 * parts, moves a block of the first, and checks that only the first board recorded the move.
 */
using System.Numerics;
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

public class BlockBoardTests
{
    [Fact]
    public void A_block_moves_on_the_board_that_made_it_when_another_board_is_the_latest()
    {
        using var game = new GameSession(firstScene: GameScenes.MainMenu);
        Store.Db.SetConfig(Store.ConfigLevel, 4);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        var board = PlayArea.Instance;
        // The solver's first move is legal on this layout, and its X and Y lead to the block in
        // mGrid.
        var m = Solver.Solve(board.tmpConfigs)!.Moves[0];
        var block = board.mGrid[m.X, m.Y]!.GetComponent<Block>()!;

        var other = new SceneObject("Other Board").AddComponent<PlayArea>();
        // The shifted origin makes the two boards map one position to different cells, so a move
        // worked out on the wrong board shows in the grid index.
        other.origin = board.origin + new Vector2(100, 0);
        other.cellSize = board.cellSize;
        other.blockPrefabs = board.blockPrefabs;
        (other.stepCounter, other.timer, other.animator) = (board.stepCounter, board.timer, board.animator);
        (other.undoButton, other.redoButton) = (board.undoButton, board.redoButton);
        (other.TutorialPanel, other.Hand) = (board.TutorialPanel, board.Hand);
        game.Host.Step(2);
        // Without this takeover the rest would pass even if blocks used the latest board.
        Assert.Same(other, PlayArea.Instance);

        block.Move((Block.Dir)m.Direction);

        Assert.Equal((1, 0), (board.mSteps, other.mSteps));
        Assert.Equal((m.ToX, m.ToY), board.GetGridIndex(PlayArea.Flat(block.mPPos)));
        Assert.Single(board.mPlayerMovesL);
        Assert.Empty(other.mPlayerMovesL);
    }
}
