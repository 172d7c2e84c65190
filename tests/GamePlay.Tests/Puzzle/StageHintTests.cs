/*
 * Plays real stages and checks what StageHint shows, plays and counts against the distance table
 * that StageSolver builds on a worker. StageGame opens a stage and can swap the solver's build
 * function, which lets a test hold the worker back, give it another position or watch it being
 * cancelled. WaitForTable then steps the game until the table has arrived, and positions are
 * compared with the table only after that. Pressing H once shows a hint and pressing it again
 * plays the move.
 */
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

/// <summary>The hint, the distance line and the table's worker on the real stage screen.</summary>
public sealed class StageHintTests
{
    /// <summary>
    /// The first case starts from the stage's own position; the others stray by random moves first,
    /// so the hints must also lead on from positions off the shortest way.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(20, 5)]
    [InlineData(2, 3)]
    public void Following_hints_alone_wins_in_the_tables_distance(int stageId, int randomSwipes)
    {
        using var game = StageGame(stageId);
        var hint = Hint(game);
        WaitForTable(game, hint);
        // A fixed seed for each case, such as 205 for stage 20 with 5 swipes, so a failure can be
        // repeated.
        var rng = new Random(stageId * 10 + randomSwipes);
        for (var i = 0; i < randomSwipes; i++) SwipeRandomBlock(game, rng);
        var stepsBefore = PlayArea.Instance.mSteps;
        var distance = hint.solver.Table!.DistanceOf(hint.Current());
        // Rules out a start that is already solved, where the loop below would check nothing.
        Assert.True(distance > 0);

        var hinted = 0;
        while (!hint.Current().IsSolved)
        {
            // Fails on the first hint beyond the shortest distance, which also keeps hints that go
            // in circles from looping forever.
            Assert.True(++hinted <= distance, $"more than {distance} hints were needed");
            game.Host.PressKey(KeyCode.H);
            game.Host.Step();
            Assert.NotNull(hint.Shown);
            game.Host.PressKey(KeyCode.H);
            game.Host.Step();
            Assert.Null(hint.Shown);
            // Gives the played block time to finish its slide before the next hint is asked for.
            game.Host.StepSeconds(0.15f);
        }

        game.WaitForScene(GameScenes.Result);
        Assert.Equal(distance, hinted);
        // Hinted moves count as steps like the player's own, so the result adds them to the random
        // swipes.
        Assert.Equal(stepsBefore + distance, Store.Steps);
        Assert.Equal(distance, Store.Hints);
        Assert.Equal($"提示 {distance} 次", game.TextOf("Hints"));
        // The clock runs from the first move, a played hint's as much as a drag's, and the record keeps that time.
        Assert.True(Store.Time > 0, $"a stage solved with {distance} hint moves took {Store.Time} s");
        Assert.Equal(Store.Time, Store.Db.GetResult(stageId).BestTime);
        AssertNoFaults(game);
    }

    [Fact]
    public void The_hint_outlines_the_block_and_names_its_move_until_the_player_moves()
    {
        using var game = StageGame(20);
        var hint = Hint(game);
        WaitForTable(game, hint);

        game.Click("Hint");
        game.Host.Step();

        // Shown is nullable, and IsType fails on null and otherwise hands back the plain move.
        var move = Assert.IsType<BoardMove>(hint.Shown);
        Assert.True(game.Find("Hint Marker").ActiveSelf);
        var named = game.Find("Hint Move").Transform.GetChild(0).SceneObject.Name;
        Assert.EndsWith(" " + move.Direction, named);
        // The child's name is the block's name, a space and the direction. Cutting at the last
        // space leaves the block's name whole even if it holds spaces itself.
        var block = game.Find(named[..named.LastIndexOf(' ')]).GetComponent<Block>()!;
        Assert.Equal((move.X, move.Y), PlayArea.Instance.GetGridIndex(PlayArea.Flat(block.mPPos)));

        game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);

        Assert.Null(hint.Shown);
        Assert.Null(SceneObject.Find("Hint Marker"));
        // The hint counts as used although the player swiped the move instead of pressing H again.
        Assert.Equal(1, hint.HintsUsed);
        AssertNoFaults(game);
    }

    [Fact]
    public void During_the_stage_1_tutorial_the_hint_is_the_tutorials_move_and_playing_it_advances_the_tutorial()
    {
        using var game = StageGame(1, tutorialStep: 0);
        var hint = Hint(game);
        WaitForTable(game, hint);

        game.Host.PressKey(KeyCode.H);
        // The tutorial accepts just this move at step 0, so any other hint, however short its way,
        // would be refused.
        Assert.Equal(new BoardMove(2, 1, BoardDirection.Right, 3, 1), hint.Shown);
        game.Host.PressKey(KeyCode.H);
        Assert.Equal(1, Store.Db.GetConfig(Store.TutorialStep));
        // Lets the first block finish its slide before the second hint is asked for.
        game.Host.StepSeconds(0.15f);
        game.Host.PressKey(KeyCode.H);
        Assert.Equal(BoardDirection.Down, hint.Shown?.Direction);
        Assert.Equal((1, 2), (hint.Shown!.Value.X, hint.Shown.Value.Y));
        game.Host.PressKey(KeyCode.H);

        Assert.Equal(2, Store.Db.GetConfig(Store.TutorialStep));
        Assert.Equal(2, hint.solver.Table!.DistanceOf(hint.Current()));
        AssertNoFaults(game);
    }

    [Fact]
    public void The_distance_line_follows_moves_undo_redo_and_reset_and_its_switch_is_a_preference()
    {
        using var game = StageGame(20);
        var hint = Hint(game);
        // The line is hidden until its switch is turned on, hence FindAny here and Find once it
        // shows.
        Assert.False(game.FindAny("Distance").ActiveSelf);
        game.Click("Settings");
        game.Host.Step(2);
        game.Click("Distance Switch");
        game.Host.Step();
        game.Click("Close");
        game.Host.Step();
        Assert.True(game.Find("Distance").ActiveSelf);
        Assert.Equal(1, PlayerPrefs.Current.GetInt(StageHint.ShowDistancePreference));
        WaitForTable(game, hint);
        var table = hint.solver.Table!;
        var rng = new Random(4);

        void AssertLineMatchesTable()
        {
            // The text is read one frame after the move, since it is brought up to date as the
            // game steps.
            game.Host.Step();
            Assert.Equal($"最少还需 {table.DistanceOf(hint.Current())} 步", game.TextOf("Distance"));
        }

        AssertLineMatchesTable();
        // A literal number besides the table's answer, so a table and a line that are wrong in the
        // same way do not pass.
        Assert.Equal("最少还需 41 步", game.TextOf("Distance"));
        for (var i = 0; i < 4; i++)
        {
            SwipeRandomBlock(game, rng);
            AssertLineMatchesTable();
        }
        game.Click("Undo");
        AssertLineMatchesTable();
        game.Click("Undo");
        AssertLineMatchesTable();
        game.Click("Redo");
        AssertLineMatchesTable();
        game.Click("Reset");
        game.Host.Step();
        AssertLineMatchesTable();
        Assert.Equal("最少还需 41 步", game.TextOf("Distance"));
    }

    [Fact]
    public void A_hint_asked_before_the_table_IsReady_shows_computing_and_appears_with_the_table()
    {
        // Declared before the game and so disposed after it, because the worker waits on this
        // event.
        using var release = new ManualResetEventSlim();
        using var game = StageGame(20, solver => solver.build = (start, cancelled) =>
        {
            release.Wait();
            return DistanceTable.Build(start, cancelled);
        });
        var hint = Hint(game);

        game.Host.PressKey(KeyCode.H);
        game.Host.Step(3);

        Assert.Equal(StageHint.ComputingText, game.TextOf("Hint Status"));
        Assert.Null(hint.Shown);
        release.Set();
        WaitForTable(game, hint);
        // H is not pressed again: the earlier request must be remembered and answered once the
        // table is there.
        game.Host.Step();
        Assert.NotNull(hint.Shown);
        Assert.Equal("", game.TextOf("Hint Status"));
    }

    [Fact]
    public void A_position_without_a_way_to_the_goal_shows_NoSolution_and_disables_the_hint()
    {
        // A table of another position holds none of this stage's positions, as a dead end would not.
        using var game = StageGame(20, solver => solver.build = (_, cancelled) => DistanceTable.Build(Layouts.Board("3,1,3 0,0,0"), cancelled));
        var hint = Hint(game);
        WaitForTable(game, hint);

        game.Host.PressKey(KeyCode.H);
        game.Host.Step();

        Assert.Equal(StageHint.NoSolutionText, game.TextOf("Hint Status"));
        Assert.False(game.Get<Button>("Hint").Interactable);
        Assert.Null(hint.Shown);
        // Asks again after the button was disabled, to show that the key brings up no hint either.
        game.Host.PressKey(KeyCode.H);
        game.Host.Step();
        Assert.Null(hint.Shown);
    }

    [Fact]
    public void Leaving_while_the_table_is_built_stops_the_worker_and_drops_the_table()
    {
        // Tells the test that the worker is inside build, so that leaving really interrupts a
        // running job.
        using var started = new ManualResetEventSlim();
        var sawCancel = false;
        using var game = StageGame(20, solver => solver.build = (start, cancelled) =>
        {
            started.Set();
            while (!cancelled()) Thread.Sleep(1);
            sawCancel = true;
            // Builds a full table in spite of the cancellation. The solver is thus handed a
            // finished result too late, and the null Table at the end shows that it was dropped.
            return DistanceTable.Build(start);
        });
        var solver = Hint(game).solver;
        Assert.True(started.Wait(5000, TestContext.Current.CancellationToken));
        Assert.True(solver.IsWorking);

        game.Click("Back");
        game.WaitForScene(GameScenes.StageSelection);

        // The worker still finishes its build after the scene has changed, so its end is polled
        // for up to 5 s; the assert that follows reports a timeout.
        SpinWait.SpinUntil(() => !solver.IsWorking, 5000);
        Assert.False(solver.IsWorking);
        Assert.True(sawCancel);
        Assert.Null(solver.Table);
    }

    internal static GameSession StageGame(int stageId, Action<StageSolver>? prepare = null, int tutorialStep = 2)
    {
        var game = new GameSession();
        Store.Db.SetConfig(Store.TutorialStep, tutorialStep);
        // Stage ids count from one and stored positions from zero, so stage 20 is stored as 19.
        Store.Db.SetConfig(Store.ConfigLevel, stageId - 1);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step();
        // The first step has created the Solver object, and the two steps after this let it work.
        // A replaced build function must be in place in between, before the worker starts.
        if (prepare != null) prepare(game.Get<StageSolver>("Solver"));
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Searches the console, so a fault that was logged without stopping the game still fails the
    /// test.
    /// </summary>
    internal static void AssertNoFaults(GameSession game)
        => Assert.DoesNotContain(game.Host.Loop.Console.Snapshot(), m => m.Type is LogType.Error or LogType.Exception);

    /// <summary>
    /// The hint and the solver are components of the same scene object.
    /// </summary>
    internal static StageHint Hint(GameSession game) => game.Get<StageHint>("Solver");

    internal static void WaitForTable(GameSession game, StageHint hint)
    {
        // The limit is in real time, because the worker runs on its own thread while game time
        // advances only with Step.
        var until = Environment.TickCount64 + 10_000;
        while (hint.solver.Table == null)
        {
            Assert.True(Environment.TickCount64 < until, "the distance table did not arrive within 10 s");
            game.Host.Step();
            Thread.Sleep(1);
        }
        // One more frame, so that the hint and the distance line can react to the table.
        game.Host.Step();
    }

    internal static void SwipeRandomBlock(GameSession game, Random rng)
    {
        var position = Hint(game).Current();
        var moves = new BoardMove[Board.MaxMoves];
        var after = new Board[Board.MaxMoves];
        var n = position.GetMoves(moves, after);
        var move = moves[rng.Next(n)];
        game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        // GetMoves fills both arrays in step, so the chosen move's index also finds the board it
        // leads to. Equal keys show that the swipe made exactly that move.
        Assert.Equal(after[Array.IndexOf(moves, move)].Key, Hint(game).Current().Key);
    }
}
