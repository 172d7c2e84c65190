/*
 * Drives the layout editor through a running game session, with clicks, keys and drags, and checks
 * what the screen says against the draft behind it. A test usually opens the editor with
 * OpenEditor, changes the board by named elements such as "Kind 3" and "Cell 1,4", then reads the
 * "Rule" and "Answer" lines or the draft's blocks. Input takes effect as frames are stepped, and
 * the solver works beside the frames, so its answer has to be waited for. Saved layouts live in
 * the test's own data folder, which lets a second session show what survives a restart.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Storage;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

public sealed class EditorTests : IDisposable
{
    /// <summary>
    /// The code of a solvable layout. The first test compares the saved entry's code with this very
    /// text, so it has to be spelled as the game itself writes that layout.
    /// </summary>
    private const string HorizontalGeneral = "1A9BF0C";

    /// <summary>
    /// xUnit builds a new instance for each test case, so cases share no saved layouts, while two
    /// sessions started within one case do share this folder.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("editor-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declarations have already ended the
    /// session that worked in the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Sets the language explicitly on each call and before the scene opens, so a language chosen
    /// by an earlier test does not leak in. The literal "自定义 1" in the saving test relies on the
    /// Chinese default.
    /// </summary>
    private GameSession OpenEditor(Language language = Language.Chinese)
    {
        var game = new GameSession(_dataDir);
        Texts.Use(language);
        EditorScene.Open();
        game.WaitForScene(GameScenes.Editor);
        return game;
    }

    private static LayoutEditor Editor(GameSession game) => game.Get<LayoutEditor>("Editor");

    /// <summary>
    /// The step hands the key to the game before the caller looks again. The cursor loops in Draw
    /// depend on it, since they read the cursor after each tap.
    /// </summary>
    private static void Tap(GameSession game, KeyCode key)
    {
        game.Host.TapKey(key);
        game.Host.Step();
    }

    /// <summary>Draws the layout's blocks one by one, each by its top-left cell: clicks on the palette and the cells, or keys only.</summary>
    private static void Draw(GameSession game, Board layout, bool byKeys)
    {
        var editor = Editor(game);
        foreach (var block in layout.ToBlocks())
        {
            // A block is stored by its lower-left cell with y growing upwards, but is placed by
            // its top-left cell. The main block at (1,3) is two cells high, so it is drawn at cell
            // (1,4): 3 + 2 - 1.
            var (x, y) = (block.x, block.y + BlockShape.Heights[block.type] - 1);
            if (!byKeys)
            {
                game.Click($"Kind {block.type}");
                game.Click($"Cell {x},{y}");
                continue;
            }
            // Number keys start at 1 and block types at 0, so type 3 is chosen with the 4 key. The
            // cursor stays where the last block was placed, which is why the loops below walk in
            // either direction.
            Tap(game, KeyCode.Alpha1 + block.type);
            while (editor.Cursor.X < x) Tap(game, KeyCode.RightArrow);
            while (editor.Cursor.X > x) Tap(game, KeyCode.LeftArrow);
            while (editor.Cursor.Y < y) Tap(game, KeyCode.UpArrow);
            while (editor.Cursor.Y > y) Tap(game, KeyCode.DownArrow);
            Tap(game, KeyCode.Return);
        }
    }

    /// <summary>
    /// Follows a layout from an empty board to a second start of the game, once by mouse and once
    /// by keys. Both ways must give the same draft, the same minimum and the same saved entry.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_layout_drawn_on_an_empty_board_shows_its_minimum_and_is_saved_for_the_next_start(bool byKeys)
    {
        var target = LayoutCode.Read(HorizontalGeneral);
        // Solved here directly to get the number the editor should show. The layout must have a
        // solution, as the result is used without a null check.
        var minimum = Solver.Solve(target)!.MinMoves;
        using (var game = OpenEditor())
        {
            Assert.Equal(Texts.Get("editor.rule.noMain"), game.TextOf("Rule"));
            Assert.False(game.Get<Engine.UI.Button>("Save").Interactable);

            Draw(game, target, byKeys);

            Assert.Equal(target, Editor(game).Draft.ToBoard());
            // The search does not finish within the frame that starts it, so frames are stepped
            // until the line stops saying that it is solving.
            game.StepUntil(() => game.TextOf("Answer") != Texts.Get("editor.solving"), "the solver's answer");
            Assert.Equal(Texts.Format("editor.minimum", minimum), game.TextOf("Answer"));
            // Ties the solver's number to the stage table, whose entry under 44 states the same
            // minimum.
            Assert.Equal(Store.StageTable[44]!.GetMinSteps(), minimum);
            Assert.True(game.Get<Engine.UI.Button>("Save").Interactable);

            game.Click("Save");
            game.Host.Step();
            // The field comes filled with a numbered name, and confirming without typing accepts
            // it. The number is 1 because the data folder started empty.
            Assert.Equal("自定义 1", game.Get<Engine.UI.InputField>("Name Field").Text);
            game.Click("Name Confirm");
            game.Host.Step();
            Assert.False(game.FindAny("Name Panel").ActiveSelf);
            Assert.Equal(Texts.Format("editor.saved", "自定义 1"), game.TextOf("Rule"));
        }

        // The first session has ended with its block above. This one starts on the same folder, so
        // the entry read below is the one the first session left there.
        using var restarted = new GameSession(_dataDir);
        var saved = Assert.Single(CustomStages.Open().List());
        Assert.Equal((HorizontalGeneral, "自定义 1", minimum, false), (saved.Code, saved.Name, saved.Minimum, saved.Damaged));
        Assert.Empty(restarted.Warnings);
    }

    /// <summary>
    /// Walks one draft through its editing commands. The steps build on each other: each undo or
    /// redo is judged against the state left by the click before it.
    /// </summary>
    [Fact]
    public void Undo_redo_clear_and_the_current_stage_change_the_board_and_the_eraser_and_delete_take_blocks_away()
    {
        using var game = OpenEditor();
        var editor = Editor(game);
        var stage = Store.CurStageConfig;

        game.Click("From Stage");
        Assert.Equal(Board.FromBlocks(stage.GetBlocks()), editor.Draft.ToBoard());
        // Kind 4 is the eraser, next to the block kinds 0 to 3. A click on the main block's
        // lower-left cell takes the whole block away, hence the missing-main rule just after.
        game.Click("Kind 4");
        var main = stage.GetBlocks().First(b => b.type == Board.MainType);
        game.Click($"Cell {main.x},{main.y}");
        Assert.Equal(Texts.Get("editor.rule.noMain"), game.TextOf("Rule"));
        game.Click("Undo");
        Assert.Null(editor.Draft.Problem);
        // Repeats the erasing that was just undone, which leaves the stage's blocks less one.
        game.Click("Redo");
        Assert.Equal(stage.GetBlocks().Length - 1, editor.Draft.Blocks.Count);

        game.Click("Clear");
        Assert.Empty(editor.Draft.Blocks);
        game.Click("Kind 0");
        game.Click("Cell 2,2");
        // Delete names no cell. It relies on the click before it having left the cursor on cell
        // 2,2, and it works with kind 0 still chosen rather than the eraser.
        Tap(game, KeyCode.Delete);
        Assert.Empty(editor.Draft.Blocks);
        game.Click("Undo");
        Assert.Single(editor.Draft.Blocks);
    }

    /// <summary>
    /// Blocks are written "type:x,y" by their lower-left cell. The last two layouts differ by one
    /// small block: on the 4 × 5 board the longer one covers 19 cells and leaves one empty, which
    /// breaks the rule, while the shorter covers 18 and leaves two, which is enough.
    /// </summary>
    [Theory]
    [InlineData("", "editor.rule.noMain")]
    [InlineData("3:0,3 3:2,3", "editor.rule.oneMain")]
    [InlineData("3:1,0", "editor.rule.onExit")]
    [InlineData("3:0,3 1:2,3 1:3,3 2:0,2 2:2,2 2:0,1 2:2,1 0:0,0 0:1,0 0:2,0", "editor.rule.empty")]
    [InlineData("3:0,3 1:2,3 1:3,3 2:0,2 2:2,2 2:0,1 2:2,1 0:0,0 0:1,0", "editor.rule.ok")]
    public void The_rule_line_names_the_first_rule_the_layout_breaks(string blocks, string key)
    {
        using var game = OpenEditor();
        // Empty entries are removed, so the empty string gives no clicks at all and the board
        // stays bare.
        foreach (var block in blocks.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "3:1,0" becomes 3, 1, 0 and is placed by clicking cell 1,1, the block's top-left
            // cell.
            var parts = block.Split(':', ',').Select(int.Parse).ToArray();
            game.Click($"Kind {parts[0]}");
            game.Click($"Cell {parts[1]},{parts[2] + BlockShape.Heights[parts[0]] - 1}");
        }

        Assert.Equal(Texts.Get(key), game.TextOf("Rule"));
        Assert.Equal(key == "editor.rule.ok", Editor(game).Draft.Problem == null);
        // A layout that breaks a rule gets no answer line. The valid one is left out because its
        // text depends on how far the solver has come.
        if (key != "editor.rule.ok") Assert.Equal("", game.TextOf("Answer"));
    }

    /// <summary>A press on one named element, a drag over a few frames and a release on another.</summary>
    private static void Drag(GameSession game, string from, string to)
        => game.Host.Drag(game.Find(from).RectTransform.GetScreenRect().Center, game.Find(to).RectTransform.GetScreenRect().Center);

    /// <summary>
    /// Copies the list into a new array, so a result kept from before a drag can be compared with
    /// the draft after it.
    /// </summary>
    private static StageConfig.BlockConfig[] BlocksOf(GameSession game) => [.. Editor(game).Draft.Blocks];

    [Fact]
    public void A_kind_dragged_from_the_palette_is_placed_and_a_block_dragged_moves_or_leaves_the_board_each_as_one_undo_step()
    {
        using var game = OpenEditor();
        var editor = Editor(game);

        // The drop cell becomes the block's top-left cell, so a drop on 1,4 stores the block at
        // (1,3).
        Drag(game, "Kind 3", "Cell 1,4");
        Assert.Equal([new StageConfig.BlockConfig(Board.MainType, 1, 3)], BlocksOf(game));
        Assert.Equal(Board.MainType, editor.Kind);
        Assert.False(game.FindAny("Drag Ghost").ActiveSelf);
        Drag(game, "Kind 1", "Cell 0,4");
        Assert.Equal(new StageConfig.BlockConfig(1, 0, 3), BlocksOf(game)[1]);
        var version = editor.Draft.Version;
        // Dropped on the palette, the new block never reaches the board. The unchanged version
        // shows that no edit was recorded, though the drag still chooses kind 0.
        Drag(game, "Kind 0", "Kind 4");
        Assert.Equal((2, version), (BlocksOf(game).Length, editor.Draft.Version));
        Assert.Equal(0, editor.Kind);

        // Held by its lower-left cell and dropped two rows lower, the 2 × 2 block lands two rows lower.
        Drag(game, "Cell 1,3", "Cell 1,1");
        Assert.Equal([new StageConfig.BlockConfig(Board.MainType, 1, 1), new StageConfig.BlockConfig(1, 0, 3)], BlocksOf(game));
        Assert.Equal(Texts.Get("editor.rule.ok"), game.TextOf("Rule"));
        game.Click("Undo");
        Assert.Equal(new StageConfig.BlockConfig(Board.MainType, 1, 3), BlocksOf(game)[0]);
        game.Click("Redo");

        // A block carried off the board is removed. It is held here by its upper cell, as the tall
        // block stored at (0,3) also covers (0,4).
        Drag(game, "Cell 0,4", "Kind 0");
        Assert.Equal([new StageConfig.BlockConfig(Board.MainType, 1, 1)], BlocksOf(game));
        // The three undos go back through the history: the first returns the removed block, the
        // second takes back the redone move, and the third takes back the placing of the tall
        // block.
        game.Click("Undo");
        Assert.Equal(2, BlocksOf(game).Length);
        game.Click("Undo");
        game.Click("Undo");
        Assert.Equal([new StageConfig.BlockConfig(Board.MainType, 1, 3)], BlocksOf(game));

        // Carried away and brought back, a block makes no change to undo, and the release is no click on a taken cell.
        var home = game.Find("Cell 2,4").RectTransform.GetScreenRect().Center;
        game.Host.PointerDown(home);
        game.Host.Step();
        game.Host.PointerMove(game.Find("Cell 2,1").RectTransform.GetScreenRect().Center);
        game.Host.Step();
        Assert.True(game.Find("Drag Ghost").ActiveSelf);
        game.Host.PointerMove(home);
        game.Host.Step();
        game.Host.PointerUp(home);
        game.Host.Step();
        Assert.Equal(Texts.Get("editor.rule.ok"), game.TextOf("Rule"));
        // One undo empties the board, so the newest entry in the history is still the placing of
        // the main block and the round trip added none.
        game.Click("Undo");
        Assert.Empty(BlocksOf(game));
    }

    /// <summary>
    /// The main block covers columns 1 and 2 of rows 3 and 4, and a small block lies on 0,0.
    /// Dragging 1,4 to 0,1 shifts the main block by (-1,-3) onto the small one, so the place is
    /// taken; dragging 1,3 to 3,3 shifts it two columns right, where its second column would be off
    /// the board.
    /// </summary>
    [Theory]
    [InlineData("Kind 0", "Cell 2,3", "editor.note.taken")]
    [InlineData("Cell 0,0", "Cell 2,4", "editor.note.taken")]
    [InlineData("Cell 1,4", "Cell 0,1", "editor.note.taken")]
    [InlineData("Cell 1,3", "Cell 3,3", "editor.note.noRoom")]
    [InlineData("Kind 2", "Cell 3,0", "editor.note.noRoom")]
    public void A_drag_onto_a_taken_place_or_over_the_edge_is_refused_with_its_note(string from, string to, string note)
    {
        using var game = OpenEditor();
        game.Click("Kind 3");
        game.Click("Cell 1,4");
        game.Click("Kind 0");
        game.Click("Cell 0,0");
        var before = BlocksOf(game);
        // The version is compared as well as the blocks, since a refused drag must not count as a
        // change.
        var version = Editor(game).Draft.Version;

        Drag(game, from, to);

        Assert.Equal(Texts.Get(note), game.TextOf("Rule"));
        Assert.Equal(before, BlocksOf(game));
        Assert.Equal(version, Editor(game).Draft.Version);
        Assert.False(game.FindAny("Drag Ghost").ActiveSelf);
    }

    /// <summary>
    /// Holds the solver at two gates so that the order of events is fixed: the layout changes while
    /// the first search is still running, and that search's result must then be thrown away.
    /// </summary>
    [Fact]
    public void A_stale_answer_is_dropped_while_the_frames_go_on()
    {
        using var game = OpenEditor();
        var solver = game.Get<DraftSolver>("Editor");
        using var first = new ManualResetEventSlim();
        using var second = new ManualResetEventSlim();
        var calls = 0;
        solver.solve = board =>
        {
            // The replaced search runs off the test's thread, so the counter is raised with
            // Interlocked and read with Volatile. The first call gives 999, which would be easy to
            // spot if it were taken as the answer.
            if (Interlocked.Increment(ref calls) == 1)
            {
                first.Wait();
                return 999;
            }
            second.Wait();
            return Solver.Solve(board)!.MinMoves;
        };

        // The main block alone is already a layout to search. The small block placed after it
        // makes that first search out of date.
        game.Click("Kind 3");
        game.Click("Cell 1,4");
        game.Click("Kind 0");
        game.Click("Cell 0,0");
        // Thirty frames pass with the search blocked at its gate, which shows that the frames do
        // not wait for it.
        game.Step(30);
        Assert.True(solver.IsWorking);
        Assert.Equal(Texts.Get("editor.solving"), game.TextOf("Answer"));
        Assert.False(game.Get<Engine.UI.Button>("Save").Interactable);

        first.Set();
        game.StepUntil(() => Volatile.Read(ref calls) == 2, "the search of the last layout");
        // Gives the 999 time to arrive wrongly. The second search is still held, so the answer has
        // to stay unknown.
        game.Step(30);
        Assert.Equal(DraftSolver.Unknown, solver.Answer);
        Assert.Equal(Texts.Get("editor.solving"), game.TextOf("Answer"));

        second.Set();
        game.StepUntil(() => !solver.IsWorking, "the last answer");
        // One more frame lets the answer line take up the finished result.
        game.Step();
        var expected = Solver.Solve(Editor(game).Draft.ToBoard())!.MinMoves;
        Assert.Equal(expected, solver.Answer);
        Assert.Equal(Texts.Format("editor.minimum", expected), game.TextOf("Answer"));
    }

    [Fact]
    public void The_editor_in_english_says_its_rules_and_answers_in_english()
    {
        using var game = OpenEditor(Language.English);
        // Compared with the literal sentence, because a comparison through Texts would pass in
        // whichever language was in use.
        Assert.Equal("The 2 × 2 main block is missing", game.TextOf("Rule"));
        game.Click("Kind 3");
        game.Click("Cell 1,4");
        game.StepUntil(() => game.TextOf("Answer") != Texts.Get("editor.solving"), "the solver's answer");
        Assert.Matches(@"^At least \d+ moves?$", game.TextOf("Answer"));
    }

    [Fact]
    public void A_saved_layout_played_from_the_editor_to_the_result_keeps_its_best_steps()
    {
        using var game = OpenEditor();
        Store.Db.SetConfig(Store.TutorialStep, 2);
        game.Click("From Stage");
        // Without one of its small blocks the layout is no table stage, so it plays as a layout of its own.
        var small = Store.CurStageConfig.GetBlocks().First(b => b.type == 0);
        game.Click("Kind 4");
        game.Click($"Cell {small.x},{small.y}");
        // Checks the premise of the test: the changed layout matches no stage in the table.
        Assert.Null(LayoutCode.FindStage(Editor(game).Draft.ToBoard(), Store.StageTable));
        game.StepUntil(() => Editor(game).CanSave, "the solver's answer");
        game.Click("Save");
        game.Click("Name Confirm");
        game.Host.Step();

        game.Click("Play");
        game.WaitForScene(GameScenes.Stage);
        // Solves the blocks as the play scene holds them, so the moves fit the board being swiped.
        // The cast works because the solver's directions and Block.Dir share their numbering.
        var solution = Solver.Solve(PlayArea.Instance.tmpConfigs)!;
        foreach (var move in solution.Moves) game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
        game.WaitForScene(GameScenes.Result);

        var stage = Assert.Single(CustomStages.Open().List());
        // The shortest solution was played, so the best steps equal the minimum.
        Assert.Equal((solution.MinMoves, solution.MinMoves), (stage.Minimum, stage.BestSteps));
        // Finishing a layout of one's own must not mark the current stage as finished in the
        // player's record.
        Assert.False(Store.Db.GetFinished(Store.CurStageConfig.GetStageId()));
    }
}
