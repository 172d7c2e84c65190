/*
 * Tests the player's own stages from the stage list through play, renaming, editing, deleting and
 * random layouts. StartOnList fills the session's database with up to three known layouts and
 * opens the list, and ShowCustom then switches it to the custom group. The tests act through
 * clicks and keys, and check both what the screen shows and what a newly opened CustomStages reads
 * back. Expected minima come from running the solver on the codes, so no move count is written
 * down here.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Storage;
using GamePlay.Strings;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

public sealed class CustomGroupTests
{
    /// <summary>
    /// Starts empty and keeps the last text set, so a test can read what the game copied.
    /// </summary>
    private sealed class Clipboard : IClipboard
    {
        public string Text { get; private set; } = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    /// <summary>Stage 1's start, a few moves from the goal; stage 45's, 横刀立马; and 横刀立马 short of a small block, which no stage has.</summary>
    private static string[] Codes => [Code(Blocks(1)), "1A9BF0C", Code(Blocks(45).Where(b => b != Blocks(45).First(s => s.type == 0)))];

    /// <summary>
    /// Stage numbers count from 1 and the table from 0, so stage 45 is entry 44.
    /// </summary>
    private static StageConfig.BlockConfig[] Blocks(int stageId) => Store.StageTable[stageId - 1]!.GetBlocks();

    private static string Code(IEnumerable<StageConfig.BlockConfig> blocks) => LayoutCode.Write(Board.FromBlocks(blocks.ToArray()));

    /// <summary>
    /// Solves the layout on each call. The code must be solvable, since a null solution would throw
    /// here.
    /// </summary>
    private static int Minimum(string code) => Solver.Solve(LayoutCode.Read(code))!.MinMoves;

    /// <summary>
    /// Saves the first layouts of Codes as 关 1, 关 2 and so on, one day apart, so that oldest first
    /// is a definite order. At most 3 can be asked for, as Codes has three entries. Add returns
    /// null when it succeeds, and the rows are written before the scene loads so the list finds
    /// them.
    /// </summary>
    private static GameSession StartOnList(int saved = 0)
    {
        var game = new GameSession();
        Store.Db.SetConfig(Store.TutorialStep, 0);
        var stages = CustomStages.Open();
        for (var i = 0; i < saved; i++) Assert.Null(stages.Add(LayoutCode.Read(Codes[i]), $"关 {i + 1}", Minimum(Codes[i]), DateTimeOffset.UnixEpoch.AddDays(i)));
        SceneManager.LoadScene(GameScenes.StageSelection);
        game.Host.Step(2);
        return game;
    }

    /// <summary>
    /// Clicks through the difficulties until the custom group is shown, and not at all when it
    /// already is. The returned list belongs to the loaded scene, so it has to be fetched again
    /// after a scene change.
    /// </summary>
    private static StageScrollView ShowCustom(GameSession game)
    {
        var list = game.Get<StageScrollView>("Stage Selector");
        while (list.mDifficulty != StageScrollView.CustomGroup) game.Click("Difficulty");
        game.Host.Step(2);
        return list;
    }

    /// <summary>
    /// The index is the place in the list now shown, not a stage id or number.
    /// </summary>
    private static string EntryText(StageScrollView list, int i) => list.mStageItems[i].GetComponentInChildren<Label>()!.Text;

    /// <summary>
    /// Writes to the session's database file over its own connection, past the checks of the game's
    /// storage code. Without pooling, disposing the connection closes the file instead of keeping
    /// its handle open.
    /// </summary>
    private static void Exec(GameSession game, string sql)
    {
        using var con = new SqliteConnection($"Data Source={Path.Combine(game.DataDir, Database.FileName)};Pooling=False");
        con.Open();
        using var cmd = con.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Solves from the blocks as they stand and swipes the whole solution. Called on an untouched
    /// board, it finishes in the minimum number of steps, which the callers rely on for the best
    /// result.
    /// </summary>
    private static void SolveOnBoard(GameSession game)
    {
        var solution = Solver.Solve(PlayArea.Instance.tmpConfigs)!;
        foreach (var move in solution.Moves) game.Swipe(move.X, move.Y, (Block.Dir)move.Direction);
    }

    [Fact]
    public void An_empty_group_says_so_and_offers_the_ways_to_new_layouts()
    {
        using var game = StartOnList();
        var list = ShowCustom(game);

        Assert.Empty(list.mStageItems);
        Assert.Equal(Texts.Get("custom.empty"), game.TextOf("Empty Title"));
        Assert.Equal(Texts.Get("custom.emptyHint"), game.TextOf("Empty Hint"));
        // Only active children count, because the row also holds the tools for a selected stage,
        // hidden while there is none.
        Assert.Equal(["Random Layout", "Enter Code", "New Layout"], game.Find("Tool Row").Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        // The first figure is the custom group's own and the second text is the table's progress;
        // the two are kept apart.
        Assert.Equal(Texts.Format("custom.progress", 0, "已完成 0 / 54"), game.TextOf("Progress"));

        game.Click("Difficulty");
        // The custom group is the last stop of the button, so one more click wraps round to the
        // first difficulty.
        Assert.Equal(0, list.mDifficulty);
        Assert.False(game.FindAny("Empty Note").ActiveSelf);
    }

    [Fact]
    public void The_group_lists_the_saved_stages_oldest_first_with_their_minima_and_records()
    {
        using var game = StartOnList(saved: 3);
        var id = CustomStages.Open().List()[1].Id;
        // Only the second stage gets a record, 90 steps in 125 seconds, so it alone should carry
        // the filled square below. Null means the result was saved.
        Assert.Null(CustomStages.Open().SaveResult(id, 90, 125));
        var list = ShowCustom(game);

        // The expected minima are solved afresh from the codes, so this also shows that each
        // stored minimum stayed with its own stage in the list.
        Assert.Equal(
            Codes.Select((c, i) => (i == 1 ? "■ " : "□ ") + Texts.Format("custom.entry", $"关 {i + 1}", Minimum(c))),
            Enumerable.Range(0, 3).Select(i => EntryText(list, i)));
        Assert.False(game.FindAny("Empty Note").ActiveSelf);

        game.Click(list.mStageItems[1]);
        Assert.Equal(("90", PlayArea.FormatTime(TimeSpan.FromSeconds(125)), Minimum(Codes[1]).ToString()), (game.TextAt("Steps", "Value"), game.TextAt("Time", "Value"), game.TextAt("Min Steps", "Value")));
        Assert.Equal(["Rename", "Edit Stage", "Delete", "Copy Code"], game.Find("Tool Row").Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));
        game.Click(list.mStageItems[0]);
        // The first stage has no record: its steps read as unknown, while its minimum is known
        // from the time it was saved.
        Assert.Equal((Texts.Get("common.unknownTime"), Minimum(Codes[0]).ToString()), (game.TextAt("Steps", "Value"), game.TextAt("Min Steps", "Value")));

        // A typed number still selects among the table's stages only.
        game.Host.TapKey(KeyCode.Alpha3);
        game.Host.TapKey(KeyCode.Return);
        game.Host.Step(2);
        Assert.Equal(0, list.mDifficulty);
        // Typing 3 leaves the custom group for the first difficulty, where index 2 holds stage 3.
        Assert.Same(Store.StageTable[2], list.mStageConfigs[2]);
        // The custom group's entries went with it.
        Assert.Equal(list.mStageItems, list.scrollContent.Transform.Children.Select(c => c.SceneObject));
    }

    [Fact]
    public void A_custom_stage_plays_without_the_tutorial_to_its_result_keeping_its_best_and_not_the_tables()
    {
        // The custom stage holds stage 1's layout, and the tutorial of stage 1 has not been seen.
        using var game = StartOnList(saved: 1);
        var list = ShowCustom(game);
        game.Click(list.mStageItems[0]);
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage);

        // Although the layout equals stage 1's, it is not turned into that stage. This keeps the
        // tutorial away here and the table's record untouched further down.
        Assert.True(Store.PlaysOutsideLayout);
        Assert.Equal("关 1", game.TextOf("Stage Name"));
        Assert.False(game.FindAny("Tutorial").ActiveSelf);
        SolveOnBoard(game);
        game.WaitForScene(GameScenes.Result);

        var stage = Assert.Single(CustomStages.Open().List());
        // The first result becomes the best one, so the stored time must be exactly that of the
        // play just finished.
        Assert.Equal((Minimum(Codes[0]), Store.Time), (stage.BestSteps, stage.BestTime));
        Assert.False(Store.Db.GetFinished(1));
        // The result screen shows the stage's records as a table stage's result does.
        Assert.Equal(Minimum(Codes[0]).ToString(System.Globalization.CultureInfo.InvariantCulture), game.TextAt("Best Steps", "Value"));
        Assert.Equal(Win.BestTimeText(new Database.Result(true, stage.BestTime, stage.BestSteps)), game.TextAt("Best Time", "Value"));
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        list = game.Get<StageScrollView>("Stage Selector");
        // The list is a new object after the scene change, and it must come back on the custom
        // group and not on a difficulty of the table.
        Assert.Equal(StageScrollView.CustomGroup, list.mDifficulty);
        Assert.Equal("■ " + Texts.Format("custom.entry", "关 1", Minimum(Codes[0])), EntryText(list, 0));
        Assert.Equal(Texts.Format("custom.progress", 1, "已完成 0 / 54"), game.TextOf("Progress"));
        SceneManager.LoadScene(GameScenes.Statistics);
        game.WaitForScene(GameScenes.Statistics);
        // The statistics count table stages only, so the solved custom stage leaves them at 0.
        Assert.Equal("0 / 54", game.TextAt("Finished", "Value"));
    }

    [Fact]
    public void Rename_keeps_the_naming_rules_and_copy_puts_the_code_on_the_clipboard()
    {
        using var game = StartOnList(saved: 2);
        var clipboard = new Clipboard();
        game.Host.Loop.Input.Clipboard = clipboard;
        var list = ShowCustom(game);
        game.Click(list.mStageItems[1]);

        game.Click("Copy Code");
        Assert.Equal(Codes[1], clipboard.Text);
        // The message about the copy appears in the label named Left Out.
        Assert.Equal(Texts.Format("code.copied", Codes[1]), game.TextOf("Left Out"));

        game.Click("Rename");
        game.Host.Step();
        var field = game.Get<InputField>("Name Field");
        Assert.Equal("关 2", field.Text);
        // A name of spaces alone is refused. The panel stays open with the notice, so the same
        // field can be filled again.
        field.Text = "   ";
        game.Click("Name Confirm");
        Assert.Equal(Texts.Get("custom.name.empty"), game.TextOf("Name Notice"));
        // The field holds 16 characters at most, so a longer name is cut there.
        field.Text = new string('长', 17);
        game.Click("Name Confirm");
        game.Host.Step();
        // 17 characters went in and 16 were stored: the name is shortened and accepted, not
        // refused.
        Assert.Equal(new string('长', 16), CustomStages.Open().List()[1].Name);

        // The digits typed into the name are the field's, not a stage number for the list.
        game.Click("Rename");
        game.Host.Step();
        field.Text = "新";
        // If the list also listened to this key, it would begin a stage number and leave the
        // custom group, which the check of mDifficulty below would reveal.
        game.Host.TapKey(KeyCode.Alpha5);
        game.Host.Step();
        // Replaces the whole text, so the name saved does not depend on what the key press put
        // into the field.
        field.Text = "新的名字";
        game.Click("Name Confirm");
        game.Host.Step();

        Assert.False(game.FindAny("Name Panel").ActiveSelf);
        Assert.Equal(["关 1", "新的名字"], CustomStages.Open().List().Select(s => s.Name));
        Assert.Equal(StageScrollView.CustomGroup, list.mDifficulty);
        Assert.Equal("新的名字", list.mSelectedCustom?.Name);
        Assert.StartsWith("□ 新的名字\n", EntryText(list, 1));

        game.Click("Rename");
        // Esc belongs to the panel while it is open: it closes the panel, and the screen behind it
        // stays.
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step(2);
        Assert.False(game.FindAny("Name Panel").ActiveSelf);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
    }

    [Fact]
    public void Delete_asks_first_and_the_list_then_selects_the_stage_in_its_place()
    {
        using var game = StartOnList(saved: 3);
        var list = ShowCustom(game);
        game.Click(list.mStageItems[1]);

        game.Click("Delete");
        Assert.Equal(Texts.Format("custom.deleteQuestion", "关 2"), Confirmation.Dialog!.Transform.Find("Question Card/Message")!.SceneObject.GetComponent<Label>()!.Text);
        game.Click("Cancel");
        game.Host.Step();
        // Cancelling must leave the database alone, so the stages are read from storage and not
        // from the list.
        Assert.Equal(3, CustomStages.Open().List().Count);

        game.Click("Delete");
        game.Click("Confirm");
        game.Host.Step(2);
        Assert.Equal(["关 1", "关 3"], CustomStages.Open().List().Select(s => s.Name));
        // Destroyed entries are left out of the count, so an object that is gone but still
        // referenced would not pass for a listed stage.
        Assert.Equal(2, list.mStageItems.Count(i => !i.IsDestroyed));
        // After a deletion the stage that moved into the same place is selected: from 1, 2, 3
        // without 2, that is 3. When the last entry goes, as 3 does next, the selection falls back
        // to the one before it, and after the only one it is null.
        Assert.Equal("关 3", list.mSelectedCustom?.Name);

        game.Click("Delete");
        game.Click("Confirm");
        game.Host.Step(2);
        Assert.Equal("关 1", list.mSelectedCustom?.Name);
        game.Click("Delete");
        game.Click("Confirm");
        game.Host.Step(2);
        Assert.Null(list.mSelectedCustom);
        Assert.True(game.FindAny("Empty Note").ActiveSelf);
    }

    [Fact]
    public void Editing_a_stage_replaces_its_layout_and_starts_its_records_afresh()
    {
        using var game = StartOnList(saved: 2);
        var stages = CustomStages.Open();
        var before = stages.List()[1];
        // Gives the stage a record first, since the reset to zero checked at the end would
        // otherwise prove nothing.
        Assert.Null(stages.SaveResult(before.Id, 100, 300));
        var list = ShowCustom(game);
        game.Click(list.mStageItems[1]);

        game.Click("Edit Stage");
        game.WaitForScene(GameScenes.Editor);
        var editor = game.Get<LayoutEditor>("Editor");
        Assert.Equal(LayoutCode.Read(Codes[1]), editor.Draft.ToBoard());
        // Takes the cell from the draft itself, so the click lands on a block of type 0 wherever
        // the layout has one.
        var small = editor.Draft.Blocks.First(b => b.type == 0);
        game.Click("Kind 4");
        game.Click($"Cell {small.x},{small.y}");
        // Saving has to wait until the solver has answered for the changed draft, because the
        // minimum is stored with the stage.
        game.StepUntil(() => editor.CanSave, "the solver's answer");
        game.Click("Save");
        game.Host.Step();
        Assert.Equal("关 2", game.Get<InputField>("Name Field").Text);
        game.Click("Name Confirm");
        game.Host.Step();

        var after = CustomStages.Open().List();
        Assert.Equal(2, after.Count);
        Assert.Equal(LayoutCode.Write(editor.Draft.ToBoard()), after[1].Code);
        // The edit keeps the id, name and creation time, so the stage holds its place in the list.
        // The minimum is that of the new layout, and steps and time return to 0 because they were
        // earned on the old one.
        Assert.Equal((before.Id, "关 2", Minimum(after[1].Code), 0, 0, before.Created), (after[1].Id, after[1].Name, after[1].Minimum, after[1].BestSteps, after[1].BestTime, after[1].Created));
        Assert.Equal(Codes[0], after[0].Code);
        game.Click("Back");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(StageScrollView.CustomGroup, game.Get<StageScrollView>("Stage Selector").mDifficulty);
    }

    [Fact]
    public void A_damaged_row_is_listed_with_one_warning_offers_only_delete_and_goes()
    {
        using var game = StartOnList(saved: 1);
        // Goes in by SQL, since the stage has to reach the list without passing through Add. The
        // code has the full nine digits, so its length alone does not give it away.
        Exec(game, "INSERT INTO custom_stages (code, name, minimum, created, best_steps, best_time) VALUES ('FFFFFFFFF', 'x', 3, 0, 0, 0)");
        var list = ShowCustom(game);
        // Leaves the group and returns, so the list is built twice; the warning counted below must
        // still be a single one.
        game.Click("Difficulty");
        ShowCustom(game);

        // Warnings are switched off for this read, so that it does not add to the ones being
        // counted.
        var damaged = CustomStages.Open().List(warn: false)[1];
        Assert.Equal("⚠ " + Texts.Format("custom.damagedEntry", damaged.Id), EntryText(list, 1));
        Assert.Single(game.Warnings, w => w.Contains($"Custom stage {damaged.Id} "));
        game.Click(list.mStageItems[1]);
        Assert.Equal(Texts.Get("custom.damaged"), game.TextOf("Unfinished"));
        Assert.False(game.Get<Button>("Play").Interactable);
        // The flags follow the order of the names: Delete alone can be used.
        Assert.Equal([false, false, true, false], new[] { "Rename", "Edit Stage", "Delete", "Copy Code" }.Select(n => game.Get<Button>(n).Interactable));
        // A second click on the entry already selected must not start it either.
        game.Click(list.mStageItems[1]);
        game.Host.Step();
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);

        game.Click("Delete");
        game.Click("Confirm");
        game.Host.Step(2);
        Assert.Equal(["关 1"], CustomStages.Open().List().Select(s => s.Name));
        Assert.Empty(game.ErrorTexts);
    }

    /// <summary>
    /// One case for each band on offer, so a band added to the list is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Bands => new(Enumerable.Range(0, DifficultyBand.Offered.Count));

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_random_layout_of_a_band_plays_on_the_stage_screen_and_saving_puts_it_into_the_group(int band)
    {
        using var game = StartOnList();
        game.Click("Random Layout");
        game.Host.Step();
        Assert.Equal(RandomLayoutDialog.BandText(band), game.TextAt($"Band {band}", "Label"));
        game.Click($"Band {band}");
        game.Host.Step();
        // Remembered to show later that the game went on drawing frames while the layout was being
        // made, and did not stand still.
        var frames = Time.FrameCount;
        Assert.Equal(Texts.Get("random.making"), game.TextOf("Random Status"));
        var waited = game.StepUntil(() => game.SceneIndex == GameScenes.Stage, "the stage screen of the layout made");
        game.Host.Step(2);
        Assert.True(waited > 0 && Time.FrameCount > frames, "the frames stood still while the layout was made");

        var layout = Board.FromBlocks(Store.CurStageConfig.GetBlocks());
        // The layout is solved again here, so both the band and the minimum stored with the stage
        // are checked against an independent answer.
        var minimum = Solver.Solve(layout)!.MinMoves;
        Assert.True(DifficultyBand.Offered[band].Contains(minimum), $"{LayoutCode.Write(layout)} needs {minimum} moves, outside {DifficultyBand.Offered[band]}");
        Assert.Equal(minimum, Store.CurStageConfig.GetMinSteps());
        // Playing a random layout stores nothing; only the save below puts it into the group.
        Assert.Empty(CustomStages.Open().List());

        game.Click("Settings");
        game.Host.Step(2);
        game.Click("Save Layout");
        game.Host.Step();
        Assert.Equal("自定义 1", game.Get<InputField>("Name Field").Text);
        game.Click("Name Confirm");
        game.Host.Step();
        var saved = Assert.Single(CustomStages.Open().List());
        Assert.Equal((LayoutCode.Write(layout), "自定义 1", minimum, 0), (saved.Code, saved.Name, saved.Minimum, saved.BestSteps));
        // Once saved, the layout cannot be saved a second time from the same panel.
        Assert.False(game.Get<Button>("Save Layout").Interactable);

        game.Click("Close");
        game.Click("Back");
        game.WaitForScene(GameScenes.StageSelection);
        var list = ShowCustom(game);
        Assert.StartsWith("□ 自定义 1\n", EntryText(list, 0));
    }

    [Fact]
    public void A_layout_made_to_order_keeps_nothing_unless_saved_a_second_request_gives_another_and_esc_drops_one()
    {
        using var game = StartOnList();
        var dialog = game.Get<RandomLayoutDialog>("Stage Selector");
        var made = new List<OutsideLayout>();
        // Collects the finished layouts instead of playing them, so the stage list stays open and
        // the dialog can be used again.
        dialog.playLayout = made.Add;
        for (var i = 0; i < 2; i++)
        {
            dialog.Open();
            game.Click("Band 1");
            game.StepUntil(() => made.Count == i + 1, "a layout made");
        }
        Assert.NotEqual(made[0].Name, made[1].Name);

        dialog.Open();
        game.Click("Band 4");
        game.Host.Step();
        Assert.True(dialog.Making);
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step(2);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog.Making);
        // Gives work that was still running after Esc the time to finish; had it not been dropped,
        // a third layout would arrive.
        game.Host.StepSeconds(2);
        Assert.Equal(2, made.Count);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);

        // Played to its result without 保存, a layout made to order leaves no custom stage and no table record.
        new OutsideLayout(made[0].Layout, made[0].Minimum, made[0].Name).MakeCurrent();
        SceneManager.LoadScene(GameScenes.Stage);
        game.WaitForScene(GameScenes.Stage);
        Assert.True(game.FindAny("Save Layout").ActiveSelf);
        SolveOnBoard(game);
        game.WaitForScene(GameScenes.Result);
        Assert.Empty(CustomStages.Open().List());
        // Neither kind of record may appear: no custom stage was saved, and the layout is not a
        // stage of the table.
        Assert.Empty(Store.Db.GetFinishedStageIds());
    }

    [Fact]
    public void The_stage_screen_offers_no_save_for_a_table_stage_a_daily_puzzle_or_a_layout_already_kept()
    {
        using var game = StartOnList(saved: 3);
        // Loads the scene again each time, so the button is decided anew for whatever stage is
        // current.
        void OpenStage()
        {
            SceneManager.LoadScene(GameScenes.Stage);
            game.WaitForScene(GameScenes.Stage);
        }

        Store.CurStageConfig = Store.StageTable[4]!;
        OpenStage();
        Assert.False(game.FindAny("Save Layout").ActiveSelf);
        Store.PlayDaily(new DateOnly(2026, 12, 31));
        OpenStage();
        Assert.False(game.FindAny("Save Layout").ActiveSelf);
        var kept = CustomStages.Open().List()[2];
        // The third layout matches no table stage, so the button can be hidden only because the
        // layout is already in the group. It is passed with its code as the name, not the saved
        // name, so the name cannot be what identifies it.
        new OutsideLayout(LayoutCode.Read(kept.Code), kept.Minimum, kept.Code).MakeCurrent();
        OpenStage();
        Assert.False(game.FindAny("Save Layout").ActiveSelf);
    }
}
