/*
 * Checks how Store loads the stage table, keeps the current stage and deals with stage files that
 * break a rule. Some tests use Store alone inside an EngineScope, while others go through the
 * stage list in a GameSession. Stage n is the resource named n and sits at index n - 1 of
 * Store.stageConfigs, and a stage that fails to load leaves its entry null, so the others keep
 * their places. BrokenFiles pairs each bad file with the text its error must contain, and
 * ContentWithBrokenStages turns those rows into a temporary content folder.
 */
using Engine.Content;
using GamePlay.Puzzle;
using Engine.Core;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Storage;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

public sealed class StoreTests
{
    [Fact]
    public void A_fresh_install_plays_stage_one()
    {
        using var engine = new EngineScope();

        // Reading the current stage also loads the table, so it comes before the look at
        // stageConfigs.
        var stage = Store.CurStageConfig;

        Assert.Equal(1, stage.stageId);
        Assert.Same(Store.stageConfigs[0], stage);
        Assert.Equal(Store.StageConfigCounts, Store.stageConfigs.Length);
        Assert.Equal(0, Store.Db.GetConfig(Store.ConfigLevel));
        Assert.Empty(engine.Errors);
    }

    [Fact]
    public void Setting_the_current_stage_stores_its_position_and_survives_a_restart()
    {
        using var engine = new EngineScope();
        // Read only to load the stage table before the setter is tried.
        _ = Store.CurStageConfig;
        var stage17 = Resources.Load<StageConfig>("17")!;

        Store.CurStageConfig = stage17;

        // Stage 17 is stored as its index in the table, 16, not as its id.
        Assert.Equal(16, Store.Db.GetConfig(Store.ConfigLevel));
        Assert.Same(stage17, Store.CurStageConfig);
        // Writes the position behind the property's back. The getter must follow the stored value,
        // so 40 gives stage 41 rather than the stage set above.
        Store.Db.SetConfig(Store.ConfigLevel, 40);
        Assert.Equal(41, Store.CurStageConfig.stageId);

        engine.Restart();
        Assert.Equal(41, Store.CurStageConfig.stageId);
    }

    [Fact]
    public void Only_a_stage_of_the_table_can_become_current_and_the_stored_position_must_fit_the_table()
    {
        using var engine = new EngineScope();
        // Its id, 17, also exists in the table, but the object is not the table's own. Identity
        // decides, not the id.
        var stranger = new StageConfig();
        stranger.Init(1, 17, "外来关卡", 0, null, [new(3, 1, 3)]);

        Assert.Throws<ArgumentException>(() => Store.CurStageConfig = stranger);
        // The count is one past the last index: with 54 stages the positions run from 0 to 53.
        Store.Db.SetConfig(Store.ConfigLevel, Store.StageConfigCounts);
        Assert.Contains("Settings row 3 holds stage position 54", Assert.Throws<InvalidDataException>(() => Store.CurStageConfig).Message);
    }

    [Fact]
    public void The_palette_has_nine_distinct_themes()
    {
        // Length counts the cells of both dimensions, and each theme takes three of them, so nine
        // themes make 27.
        Assert.Equal(9, Store.Colors.Length / 3);
        // Each row becomes a tuple, which compares by value, so Distinct finds repeated colours.
        var rows = Enumerable.Range(0, Store.Colors.GetLength(0)).Select(r => (Store.Colors[r, 0], Store.Colors[r, 1], Store.Colors[r, 2])).ToList();
        Assert.Equal(9, rows.Distinct().Count());
        Assert.Equal(((byte)244, (byte)67, (byte)54), rows[0]);
    }

    [Fact]
    public void ResetForTests_puts_the_shared_state_back()
    {
        // These values differ from the defaults, so a reset that skipped one of them would be
        // noticed.
        Store.Steps = 12;
        Store.Time = 99;
        Store.Difficulty = 2;
        Store.CurrentColor = Engine.Mathematics.Color.White;

        Store.ResetForTests();

        Assert.Equal((0, 0, 0), (Store.Steps, Store.Time, Store.Difficulty));
        Assert.Equal(new Engine.Mathematics.Color(62 / 255f, 62 / 255f, 73 / 255f), Store.CurrentColor);
        // The table is emptied too, so stages loaded by one test do not carry over into the next.
        Assert.Empty(Store.stageConfigs);
    }

    /// <summary>
    /// Each row holds a resource name, the text to write there or null to delete the file, and a
    /// part of the expected error. A file aims at one rule and keeps clear of the others: in "6"
    /// the two main blocks do not overlap, so only their number is wrong. In "7" the block of type
    /// 3 at (1, 3) covers columns 1 and 2 of rows 3 and 4, and so meets the single cell at (2, 4).
    /// </summary>
    public static TheoryData<string, string?, string> BrokenFiles => new()
    {
        { "5", """{ "difficulty": 1, "stageId": 6, "stageName": "错号", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "stageId is 6 but the stage is resource \"5\"" },
        { "6", """{ "difficulty": 1, "stageId": 6, "stageName": "双帅", "minSteps": 0, "blocks": [ { "type": 3, "x": 0, "y": 0 }, { "type": 3, "x": 2, "y": 3 } ] }""", "2 main blocks" },
        { "7", """{ "difficulty": 1, "stageId": 7, "stageName": "叠块", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 }, { "type": 0, "x": 2, "y": 4 } ] }""", "both cover cell (2, 4)" },
        { "8", """{ "difficulty": 1, "stageId": 8, "stageName": "出界", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 }, { "type": 1, "x": 0, "y": 4 } ] }""", "is anchored at (0, 4)" },
        { "9", """{ "difficulty": 1, "stageId": 9, "stageName": "残缺", "blocks": [ { "type": 3, """, "could not be read as StageConfig" },
        { "10", null, "is missing" },
        { "11", """{ "difficulty": 1, "stageId": 11, "stageName": "怪块", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 }, { "type": 9, "x": 0, "y": 0 } ] }""", "has type 9, which is no block shape" },
        { "12", """{ "difficulty": 1, "stageId": 12, "stageName": "无帅", "minSteps": 0, "blocks": [ { "type": 0, "x": 1, "y": 3 } ] }""", "0 main blocks" },
        { "13", """{ "difficulty": 99, "stageId": 13, "stageName": "难度", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "difficulty is 99; the groups are 0 to 2" },
        { "14", """{ "difficulty": 1, "stageId": 14, "stageName": "", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "stageName is empty" },
        { "15", """{ "difficulty": 1, "stageId": 15, "stageName": "负步", "minSteps": -4, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "minSteps is -4" },
        { "16", """{ "difficulty": 1, "stageId": 16, "stageName": "已解", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 0 } ] }""", "starts on the exit" },
        { "18", $$"""{ "difficulty": 2, "stageId": 18, "stageName": "{{new string('长', 33)}}", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "stageName has 33 characters; at most 32 fit" },
        { "19", """{ "difficulty": 0, "stageId": 19, "stageName": "空盘", "minSteps": 0, "blocks": [] }""", "blocks is empty" },
        { "20", """{ "difficulty": -1, "stageId": 20, "stageName": "负难", "minSteps": 0, "blocks": [ { "type": 3, "x": 1, "y": 3 } ] }""", "difficulty is -1" },
    };

    /// <summary>A copy of the game's stage files with the broken ones of <see cref="BrokenFiles"/> in place; the caller deletes it.</summary>
    internal static string ContentWithBrokenStages()
    {
        // Each call gets a folder with a unique name, so tests that run side by side do not touch
        // each other's files or the real content.
        var content = Directory.CreateTempSubdirectory("huarong-content-").FullName;
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Content"), content);
        foreach (var (name, text, _) in BrokenFiles.Select(r => r.Data))
        {
            var path = Path.Combine(content, name + ".json");
            // Null stands for a file that is not there at all, as opposed to one with bad text.
            if (text == null) File.Delete(path);
            else File.WriteAllText(path, text);
        }
        return content;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy throws if the target exists, so the target has to be a fresh folder.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    [Fact]
    public void The_stage_list_shows_only_the_loaded_stages_says_once_how_many_were_left_out_and_the_others_play()
    {
        var content = ContentWithBrokenStages();
        try
        {
            // The session belongs to the try block and is disposed before the finally clause
            // deletes the folder it reads from.
            using var game = new GameSession(contentRoot: content);
            game.Click("Start");
            game.WaitForScene(GameScenes.StageSelection);
            var list = game.Get<StageScrollView>("Stage Selector");
            var listed = new List<StageConfig>();
            for (var group = 0; group < list.difficultyNumber; group++)
            {
                // The shown group is read before switching to the next, so one turn per difficulty
                // collects each group once.
                listed.AddRange(list.mStageConfigs);
                Assert.Equal(list.mStageConfigs.Length, list.mStageItems.Count);
                list.SwitchDifficulty();
                game.Host.Step();
            }

            var broken = BrokenFiles.Select(r => int.Parse(r.Data.Item1)).ToHashSet();
            // Of the 54 ids 15 are broken, so 39 must be listed. The groups deliver them by
            // difficulty, hence the sorting.
            Assert.Equal(Enumerable.Range(1, Store.StageConfigCounts).Where(id => !broken.Contains(id)), listed.Select(s => s.stageId).Order());
            Assert.All(listed, s => Assert.Same(Store.stageConfigs[s.stageId - 1], s));
            Assert.Equal($"{broken.Count} 个关卡未能载入", game.TextOf("Left Out"));
            // The notice must exist once among the live objects, even after the list was switched
            // through its groups.
            Assert.Single(game.Host.Loop.Objects, o => !o.IsDestroyed && o.Name == "Left Out");
            var errorsAfterLoading = game.Host.Loop.Console.Snapshot().Count(m => m.Type is LogType.Error or LogType.Exception);
            // One error for each broken file; switching groups must not report them again.
            Assert.Equal(broken.Count, errorsAfterLoading);

            game.PlayListedStage(1);
            game.WaitForScene(GameScenes.Stage);
            Assert.Same(list.tutorialStages[1], Store.CurStageConfig);
            Assert.NotNull(PlayArea.Instance);
            // Playing a good stage must add no error to those from loading.
            Assert.Equal(errorsAfterLoading, game.Host.Loop.Console.Snapshot().Count(m => m.Type is LogType.Error or LogType.Exception));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void With_every_stage_loaded_the_list_says_nothing_about_left_out_stages()
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);

        // The label exists in the scene and is only inactive, so FindAny is used to reach it.
        Assert.False(game.FindAny("Left Out").ActiveSelf);
        Assert.Equal(0, Store.LeftOutStageCount);
    }

    [Fact]
    public void A_broken_stage_file_leaves_its_entry_empty_with_one_error_naming_the_file_and_the_rule()
    {
        var content = ContentWithBrokenStages();
        try
        {
            using var engine = new EngineScope(content);

            // Triggers the loading of all stages, and shows that the broken files do not keep
            // stage 1 from being played.
            Assert.Equal(1, Store.CurStageConfig.stageId);

            var broken = BrokenFiles.Select(r => (Name: r.Data.Item1, Rule: r.Data.Item3)).ToList();
            // Checks both directions: a broken stage's entry is null, and a good stage's entry is
            // not.
            for (var i = 0; i < Store.StageConfigCounts; i++)
                Assert.Equal(broken.Any(b => b.Name == $"{i + 1}"), Store.stageConfigs[i] == null);
            Assert.Equal(broken.Count, engine.Errors.Count);
            foreach (var (name, rule) in broken)
            {
                // A file that exists is named by its full path, a missing one by its resource
                // name, so either form is accepted. Single also fails if the same file is reported
                // twice.
                var error = Assert.Single(engine.Errors, e => e.Text.Contains($"'{Path.Combine(content, name)}.json'") || e.Text.Contains($"\"{name}\" is missing"));
                Assert.Contains(rule, error.Text);
            }
        }
        finally
        {
            // Runs after the engine scope has been disposed, and also when an assert fails, so no
            // temporary folder is left behind by a failed test.
            Directory.Delete(content, recursive: true);
        }
    }
}
