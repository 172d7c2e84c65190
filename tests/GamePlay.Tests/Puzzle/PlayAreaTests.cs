/*
 * Drives the stage scene through a GameSession and compares PlayArea's occupancy, step count, move
 * histories and clock with what swipes, clicks and key presses should produce. Each test opens its
 * own session with StageAt, which stores the level and tutorial step before the scene loads, and
 * only then reads PlayArea.Instance. FirstMove takes a legal move from the solver, so many tests
 * need no knowledge of a stage's layout; the tutorial tests do name fixed cells of the first
 * stage. Moves come as BoardMove and are cast to Block.Dir by number, so both direction enums must
 * keep the same numbering.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

public class PlayAreaTests
{
    /// <summary>A stage scene opened straight away on the stage at a table position, with the tutorial already done.</summary>
    private static GameSession StageAt(int position, bool tutorialDone = true)
    {
        // The order matters: the settings are written after the session exists and before the
        // stage scene loads, so the scene starts with them. The position counts from zero, so
        // position 9 opens stage 10.
        var session = new GameSession(firstScene: GameScenes.MainMenu);
        Store.Db.SetConfig(Store.ConfigLevel, position);
        // Two is the step reached once both taught moves are played. Without this write the step
        // stays at the 0 a new session holds.
        if (tutorialDone) Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManagerLoad(session, GameScenes.Stage);
        return session;
    }

    private static void SceneManagerLoad(GameSession s, int index)
    {
        Engine.Core.SceneManager.LoadScene(index);
        // The board is read right after this helper returns, so these two frames have to bring the
        // new scene up.
        s.Host.Step(2);
    }

    private static int FreeCells(PlayArea board)
    {
        // An entry of mGridIsNull is true where no block covers the cell, and the foreach walks
        // both dimensions of the array.
        var n = 0;
        foreach (var free in board.mGridIsNull) if (free) n++;
        return n;
    }

    /// <summary>The first move the solver would make from the board's current position.</summary>
    private static BoardMove FirstMove(PlayArea board) => Solver.Solve(board.tmpConfigs)!.Moves[0];

    [Fact]
    public void The_board_is_built_from_the_stage_with_a_working_copy_and_occupancy()
    {
        using var game = StageAt(9);
        var board = PlayArea.Instance;
        var stage = Store.CurStageConfig;
        // Adds up the covered cells by block type: 0 covers one, 1 and 2 cover two, 3 covers four.
        // One block of type 3 and one of type 0 would cover 5 of the 4 by 5 board's 20 cells and
        // leave 15 free.
        var area = stage.GetBlocks().Sum(b => b.type switch { 0 => 1, 1 or 2 => 2, 3 => 4, _ => 0 });
        Assert.Equal(20 - area, FreeCells(board));
        // Equal compares the blocks one by one and NotSame the references: the board starts with
        // the stage's blocks but holds them in a collection of its own, which its moves change.
        Assert.Equal(stage.GetBlocks(), board.tmpConfigs);
        Assert.NotSame(stage.GetBlocks(), board.tmpConfigs);
        foreach (var b in stage.GetBlocks()) Assert.NotNull(board.mGrid[b.x, b.y]);
        // Turning each cell's position back into an index must give the same cell, for all 20
        // cells.
        for (var x = 0; x < 4; x++)
            for (var y = 0; y < 5; y++)
                Assert.Equal((x, y), board.GetGridIndex(board.mGridPos[x, y]));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 0.5 gives 0 while 1.5 and 2.5 both give 2. Rounding away
    /// from zero would give 1, 2 and 3, and would send -0.5 to column -1, off the board.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(0.49f, 0)]
    [InlineData(0.51f, 1)]
    public void Grid_indices_round_halves_to_the_even_cell(float cellsRight, int column)
    {
        using var game = StageAt(0);
        var board = PlayArea.Instance;
        // The offset is counted in cells and scaled to the board's units by cellSize. Only x
        // changes, so the row must stay 2.
        var p = board.mGridPos[0, 2] + new Vector2(cellsRight * board.cellSize, 0);
        Assert.Equal((column, 2), board.GetGridIndex(p));
    }

    [Fact]
    public void Move_undo_redo_keep_steps_history_and_occupancy_in_step()
    {
        using var game = StageAt(4);
        var board = PlayArea.Instance;
        // A clone, because later changes to the board's own array must not reach the snapshot that
        // the undo is compared with.
        var before = (bool[,])board.mGridIsNull.Clone();
        var m = FirstMove(board);

        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        Assert.Equal(1, board.mSteps);
        Assert.Equal("1 步", board.stepCounter.Text);
        Assert.True(board.undoButton.Interactable);
        Assert.False(board.redoButton.Interactable);
        // The block is looked up under the cell it was anchored at before the move, and mGrid
        // still finds it there. Current occupancy is therefore read from mGridIsNull, not from
        // mGrid.
        var moved = board.mGrid[m.X, m.Y]!;
        Assert.Equal(board.mGridPos[m.ToX, m.ToY], PlayArea.Flat(moved.Transform.Position));

        game.Click("Undo");
        Assert.Equal(0, board.mSteps);
        // The whole occupancy is compared, so an undo that frees the target but forgets to fill
        // the old cells again fails here.
        Assert.Equal(before, board.mGridIsNull);
        Assert.Equal(board.mGridPos[m.X, m.Y], PlayArea.Flat(moved.Transform.Position));
        Assert.False(board.undoButton.Interactable);
        Assert.True(board.redoButton.Interactable);

        game.Click("Redo");
        Assert.Equal(1, board.mSteps);
        Assert.Equal(board.mGridPos[m.ToX, m.ToY], PlayArea.Flat(moved.Transform.Position));
        Assert.False(board.redoButton.Interactable);

        // Playing the same move again after an undo must leave one entry in the undo history,
        // mPlayerMovesL, not the undone one plus the new one.
        game.Click("Undo");
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        Assert.Equal(1, board.mSteps);
        Assert.Single(board.mPlayerMovesL);
    }

    [Fact]
    public void An_undo_during_the_slide_leaves_the_block_where_the_board_has_it()
    {
        using var game = StageAt(4);
        var board = PlayArea.Instance;
        var m = FirstMove(board);
        var block = board.mGrid[m.X, m.Y]!;
        // Move is called directly and no frame is stepped before the undo, so the undo arrives
        // while the slide has yet to finish.
        block.GetComponent<Block>()!.Move((Block.Dir)m.Direction);
        board.UndoMove();
        // Long enough for a leftover slide to run on and drag the block to the cell that the undo
        // has taken back.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(board.mGridPos[m.X, m.Y], PlayArea.Flat(block.Transform.Position));
        // Swiping from the old cell works only if the block and the board agree on where it is.
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        Assert.Equal(board.mGridPos[m.ToX, m.ToY], PlayArea.Flat(block.Transform.Position));
    }

    [Fact]
    public void A_new_move_after_undos_empties_the_redo_history()
    {
        using var game = StageAt(6);
        var board = PlayArea.Instance;
        var first = FirstMove(board);
        game.Swipe(first.X, first.Y, (Block.Dir)first.Direction);
        // Solved again from the position after the first move, so this move is legal there and not
        // just at the start.
        var second = FirstMove(board);
        game.Swipe(second.X, second.Y, (Block.Dir)second.Direction);
        game.Click("Undo");
        game.Click("Undo");
        Assert.Equal(2, board.mPlayerMovesR.Count);
        // Both undos have brought the board back to its start, where the first move is legal
        // again. Playing it opens a new line, so the two undone moves can no longer be redone.
        game.Swipe(first.X, first.Y, (Block.Dir)first.Direction);
        Assert.Empty(board.mPlayerMovesR);
        Assert.False(board.redoButton.Interactable);
    }

    [Fact]
    public void Keyboard_shortcuts_press_undo_and_redo()
    {
        using var game = StageAt(5);
        var board = PlayArea.Instance;
        var m = FirstMove(board);
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        // KeyDown holds the key while PressKey lets go again, so Control stays down for the rest
        // of the test. The steps go 1, 0 with Ctrl+Z, 1 with Ctrl+Y, 0 with Ctrl+Z, and 1 with
        // Ctrl+Shift+Z.
        game.Host.KeyDown(Engine.Input.KeyCode.LeftControl);
        game.Host.PressKey(Engine.Input.KeyCode.Z);
        Assert.Equal(0, board.mSteps);
        game.Host.PressKey(Engine.Input.KeyCode.Y);
        Assert.Equal(1, board.mSteps);
        game.Host.PressKey(Engine.Input.KeyCode.Z);
        game.Host.KeyDown(Engine.Input.KeyCode.LeftShift);
        game.Host.PressKey(Engine.Input.KeyCode.Z);
        Assert.Equal(1, board.mSteps);
    }

    [Fact]
    public void Reset_rebuilds_the_stage_and_stops_the_clock_until_the_next_press()
    {
        using var game = StageAt(7);
        var board = PlayArea.Instance;
        var m = FirstMove(board);
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        game.Host.StepSeconds(1.2f);
        // Shows that the clock was running, without which the zero after the reset would prove
        // nothing.
        Assert.True(board.mTime > 1);
        game.Click("Reset");
        // The click on Reset opens a question here, and the stage is rebuilt after Confirm, so the
        // dialog has to be there first.
        game.Host.StepUntil(() => GamePlay.Screens.Confirmation.Dialog != null, 2, "the reset question");
        game.Click("Confirm");
        Assert.Equal(0, board.mSteps);
        Assert.Equal("00:00:00", board.timer.Text);
        Assert.Equal(Store.CurStageConfig.GetBlocks(), board.tmpConfigs);
        // A clock that was zeroed but not stopped would have counted this second.
        game.Host.StepSeconds(1);
        Assert.Equal(0, board.mTime);
        Assert.Empty(board.mPlayerMovesL);
    }

    [Fact]
    public void The_clock_runs_from_the_first_press_and_shows_hours_minutes_seconds()
    {
        using var game = StageAt(3);
        var board = PlayArea.Instance;
        game.Host.StepSeconds(2);
        Assert.Equal(0, board.mTime);
        var m = FirstMove(board);
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        // One more frame carries the clock just past 65 s, which is one minute and five seconds.
        // Setting the time saves stepping through it.
        board.mTime = 64.9995f;
        game.Host.Step();
        Assert.Equal("00:01:05", board.timer.Text);
    }

    [Fact]
    public void A_running_clock_asks_for_the_frame_of_its_next_second()
    {
        using var game = StageAt(3);
        var board = PlayArea.Instance;
        var m = FirstMove(board);
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        // The wait measured below is that of the whole loop, so the block's slide must be over
        // before it can be put down to the clock.
        game.Host.StepSeconds(1);
        // The tests' stand-in ad SDK never finishes starting, and the manager's wait for it asks for every frame.
        GamePlay.Ads.AdsMgr.Instance.StopAllCoroutines();
        board.mTime = 10.9f;
        game.Host.Step();

        var due = game.Host.Loop.SecondsUntilNeeded();
        // After the step the clock stands at 10.9 s plus one frame, and its text changes next at
        // 11 s. With a frame of 1/60 s that leaves about 0.083 s.
        var expected = 0.1 - game.Host.FrameDelta;
        Assert.True(Math.Abs(due - expected) < 0.005, $"{due:F3} s to the clock's next second, not {expected:F3}");
    }

    [Fact]
    public void The_tutorial_lets_only_its_two_moves_through_and_is_remembered()
    {
        using var game = StageAt(0, tutorialDone: false);
        var board = PlayArea.Instance;
        Assert.Equal(0, Store.Db.GetConfig(Store.TutorialStep));
        // Both swipes must be refused: the first moves the right block the wrong way, and the
        // second is the taught second move made too early.
        game.Swipe(2, 1, Block.Dir.Left);
        game.Swipe(1, 2, Block.Dir.Down);
        Assert.Equal(0, board.mSteps);
        game.Swipe(2, 1, Block.Dir.Right);
        Assert.Equal(1, Store.Db.GetConfig(Store.TutorialStep));
        Assert.Equal("Step2", board.Hand.GetComponent<Engine.Animation.Animator>()!.CurrentStateName);
        // Picks a block that is neither the one the second step waits for nor the one of type 3.
        // Its swipe must leave the count at 1.
        var other = board.tmpConfigs.First(b => (b.x, b.y) != (1, 2) && b.type != 3);
        game.Swipe(other.x, other.y, Block.Dir.Up);
        Assert.Equal(1, board.mSteps);
        game.Swipe(1, 2, Block.Dir.Down);
        Assert.Equal(2, Store.Db.GetConfig(Store.TutorialStep));
        Assert.Equal(2, board.mSteps);
    }

    /// <summary>
    /// The texts drawn in the last frame, and whether the tutorial's dim (a rectangle over the whole screen) or its
    /// fingertip showed: the fingertip and its ring are ellipses, beside the one ellipse that marks the main block.
    /// </summary>
    private static (List<string> Texts, bool Dim, bool Fingertip) Drawn(GameSession game)
    {
        // Commands with zero alpha are dropped, so something that is still submitted but invisible
        // does not count as showing. Only the last frame is seen, so a caller must step the game
        // after a change.
        var commands = game.Host.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Color.A > 0).ToList();
        var screen = game.Host.Backend.ScreenWidth;
        return (commands.Where(c => c.Text != null).Select(c => c.Text!).ToList(),
            commands.Any(c => c.Kind == Engine.Rendering.DrawKind.Rectangle && c.Destination.Width >= screen),
            commands.Count(c => c.Kind == Engine.Rendering.DrawKind.Ellipse) > 1);
    }

    [Fact]
    public void The_tutorial_says_what_to_do_hints_after_a_refused_move_and_leaves_nothing_drawn_once_done()
    {
        using var game = StageAt(0, tutorialDone: false);
        game.Host.StepSeconds(0.5f);
        var first = Drawn(game);
        Assert.Contains(TutorialLine.FirstMoveText, first.Texts);
        Assert.True(first.Dim && first.Fingertip, "the tutorial's first step shows no dim or no fingertip");

        game.Swipe(2, 1, Block.Dir.Up);
        game.Host.Step();
        Assert.Contains(TutorialLine.RefusedText, Drawn(game).Texts);
        // The refusal gives way to the step's own instruction once HintSeconds have passed.
        game.Host.StepSeconds(TutorialLine.HintSeconds);
        Assert.Contains(TutorialLine.FirstMoveText, Drawn(game).Texts);

        game.Swipe(2, 1, Block.Dir.Right);
        game.Host.StepSeconds(0.5f);
        Assert.Contains(TutorialLine.SecondMoveText, Drawn(game).Texts);
        game.Swipe(0, 2, Block.Dir.Up);
        game.Host.Step();
        Assert.Contains(TutorialLine.RefusedText, Drawn(game).Texts);

        game.Swipe(1, 2, Block.Dir.Down);
        // The waits add up, so the screen is checked about 0.1, 1.1 and 6.1 s after the last
        // taught move. That catches an overlay that fades too slowly as well as one that comes
        // back.
        foreach (var wait in (float[])[0.1f, 1f, 5f])
        {
            game.Host.StepSeconds(wait);
            var done = Drawn(game);
            Assert.DoesNotContain(done.Texts, t => t == TutorialLine.FirstMoveText || t == TutorialLine.SecondMoveText || t == TutorialLine.RefusedText);
            Assert.False(done.Dim, $"{wait} s after the tutorial the board is still dimmed");
            Assert.False(done.Fingertip, $"{wait} s after the tutorial the fingertip still shows");
        }
    }

    [Fact]
    public void After_its_two_taught_moves_the_tutorial_guides_every_move_of_a_shortest_way_from_wherever_the_player_strays_to_the_goal()
    {
        using var game = StageAt(0, tutorialDone: false);
        var board = PlayArea.Instance;
        var keys = board.GetComponent<BoardKeys>()!;
        // Built by the test itself from the starting blocks, so the expected moves do not come
        // from the game's worker.
        var table = DistanceTable.Build(Board.FromBlocks(board.tmpConfigs))!;
        StageHintTests.WaitForTable(game, StageHintTests.Hint(game));
        game.Swipe(2, 1, Block.Dir.Right);
        game.Swipe(1, 2, Block.Dir.Down);
        Assert.Equal(2, table.DistanceOf(Current(board)));

        // A move away from the goal: the guide goes on from where the board is.
        Span<BoardMove> moves = stackalloc BoardMove[Board.MaxMoves];
        Span<Board> after = stackalloc Board[Board.MaxMoves];
        // GetMoves fills both spans and returns how many entries count; those from n on hold no
        // move.
        var n = Current(board).GetMoves(moves, after);
        // Looks for a legal move that raises the distance from 2 to 3. The moves are copied to an
        // array because a lambda cannot capture a span.
        var stray = moves[..n].ToArray().First(m => Current(board).TrySlide(m.X, m.Y, m.Direction, out var b) && table.DistanceOf(b) == 3);
        game.Swipe(stray.X, stray.Y, (Block.Dir)stray.Direction);
        Assert.Equal(3, board.mSteps);

        // Each guided move must bring the goal one nearer, 3 to 2 to 1 to 0. The tutorial has
        // already selected the block, so an arrow key alone plays the move.
        for (var left = 3; left > 0; left--)
        {
            Assert.NotNull(SceneObject.Find("Tutorial Text"));
            Assert.Equal(HintOutcome.Move, table.TryGetHint(Current(board), out var next));
            Assert.Equal(TutorialLine.MoveText(next.Direction), game.TextAt("Tutorial Text", "Line"));
            Assert.Equal((next.X, next.Y), board.GetGridIndex(PlayArea.Flat(keys.Selected!.mPPos)));
            game.Host.PressKey(next.Direction switch
            {
                BoardDirection.Up => KeyCode.UpArrow,
                BoardDirection.Down => KeyCode.DownArrow,
                BoardDirection.Left => KeyCode.LeftArrow,
                _ => KeyCode.RightArrow,
            });
            game.Host.StepSeconds(0.2f);
        }
        game.WaitForScene(GameScenes.Result);
        // Two taught moves, one stray and three guided ones.
        Assert.Equal(6, Store.Steps);

        // Once stage 1 is finished, the tutorial guides no more.
        SceneManagerLoad(game, GameScenes.Stage);
        game.Host.StepSeconds(0.5f);
        Assert.Null(SceneObject.Find("Tutorial Text"));
    }

    /// <summary>
    /// Built anew from tmpConfigs on each call, so it follows the moves made since the last one.
    /// </summary>
    private static Board Current(PlayArea board) => Board.FromBlocks(board.tmpConfigs);

    [Fact]
    public void Stage_one_after_the_tutorial_shows_no_overlay_and_moves_freely()
    {
        using var game = StageAt(0);
        game.Host.StepSeconds(0.5f);
        var board = PlayArea.Instance;
        // The panel stays active after the tutorial, so only the alpha of its sprites tells
        // whether it can be seen.
        Assert.True(board.TutorialPanel.ActiveSelf);
        var sprites = new List<Engine.Rendering.SpriteRenderer>();
        board.TutorialPanel.GetComponentsInChildren(sprites);
        Assert.All(sprites, s => Assert.Equal(0f, s.Color.A));
        // An unfinished tutorial refuses this swipe as a first move; here it must count.
        game.Swipe(1, 2, Block.Dir.Down);
        Assert.Equal(1, board.mSteps);
    }

    [Fact]
    public void A_tap_plays_the_move_sound_and_vibrates_but_moves_nothing()
    {
        using var game = StageAt(8);
        var board = PlayArea.Instance;
        var b = board.tmpConfigs[0];
        var at = game.Host.WorldToScreen(new Vector3(board.mGridPos[b.x, b.y], 0));
        // Compared as a difference, so vibrations from before the tap do not matter.
        var vibrations = game.Host.Loop.Vibrations.Count;
        game.Host.Click(at);
        Assert.Equal(0, board.mSteps);
        Assert.Equal(vibrations + 1, game.Host.Loop.Vibrations.Count);
        Assert.Equal(30, game.Host.Loop.Vibrations.LastMilliseconds);
        // The press alone starts the stage, even though no step was made.
        Assert.True(board.mStarted);
    }
}
