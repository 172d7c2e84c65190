using Engine.Content;
using GamePlay.Puzzle;
using GamePlay.Tests.Storage;

namespace GamePlay.Tests.Puzzle;

public sealed class StoreTests
{
    [Fact]
    public void A_fresh_install_plays_stage_one()
    {
        using var engine = new EngineScope();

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
        _ = Store.CurStageConfig;
        var stage17 = Resources.Load<StageConfig>("17")!;

        Store.CurStageConfig = stage17;

        Assert.Equal(16, Store.Db.GetConfig(Store.ConfigLevel));
        Assert.Same(stage17, Store.CurStageConfig);
        Store.Db.SetConfig(Store.ConfigLevel, 40);
        Assert.Equal(41, Store.CurStageConfig.stageId);

        engine.Restart();
        Assert.Equal(41, Store.CurStageConfig.stageId);
    }

    [Fact]
    public void Only_a_stage_of_the_table_can_become_current_and_the_stored_position_must_fit_the_table()
    {
        using var engine = new EngineScope();
        var stranger = new StageConfig();
        stranger.Init(1, 17, "外来关卡", 0, null, [new(3, 1, 3)]);

        Assert.Throws<ArgumentException>(() => Store.CurStageConfig = stranger);
        Store.Db.SetConfig(Store.ConfigLevel, Store.StageConfigCounts);
        Assert.Contains("Settings row 3 holds stage position 54", Assert.Throws<InvalidDataException>(() => Store.CurStageConfig).Message);
    }

    [Fact]
    public void The_palette_has_nine_distinct_themes()
    {
        Assert.Equal(9, Store.Colors.Length / 3);
        var rows = Enumerable.Range(0, Store.Colors.GetLength(0)).Select(r => (Store.Colors[r, 0], Store.Colors[r, 1], Store.Colors[r, 2])).ToList();
        Assert.Equal(9, rows.Distinct().Count());
        Assert.Equal(((byte)244, (byte)67, (byte)54), rows[0]);
    }

    [Fact]
    public void ResetForTests_puts_the_shared_state_back()
    {
        Store.Steps = 12;
        Store.Time = 99;
        Store.Difficulty = 2;
        Store.CurrentColor = Engine.Core.Color.White;

        Store.ResetForTests();

        Assert.Equal((0, 0, 0), (Store.Steps, Store.Time, Store.Difficulty));
        Assert.Equal(new Engine.Core.Color(62 / 255f, 62 / 255f, 73 / 255f), Store.CurrentColor);
        Assert.Empty(Store.stageConfigs);
    }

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
    };

    [Fact]
    public void A_broken_stage_file_leaves_its_entry_empty_with_one_error_naming_the_file_and_the_rule()
    {
        var content = Directory.CreateTempSubdirectory("huarong-content-").FullName;
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content"), "*.json"))
                File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
            foreach (var (name, text, _) in BrokenFiles.Select(r => ((string)r[0], (string?)r[1], (string)r[2])))
            {
                var path = Path.Combine(content, name + ".json");
                if (text == null) File.Delete(path);
                else File.WriteAllText(path, text);
            }
            using var engine = new EngineScope(content);

            Assert.Equal(1, Store.CurStageConfig.stageId);

            var broken = BrokenFiles.Select(r => (Name: (string)r[0], Rule: (string)r[2])).ToList();
            for (var i = 0; i < Store.StageConfigCounts; i++)
                Assert.Equal(broken.Any(b => b.Name == $"{i + 1}"), Store.stageConfigs[i] == null);
            Assert.Equal(broken.Count, engine.Errors.Count);
            foreach (var (name, rule) in broken)
            {
                var error = Assert.Single(engine.Errors, e => e.Text.Contains($"'{Path.Combine(content, name)}.json'") || e.Text.Contains($"\"{name}\" is missing"));
                Assert.Contains(rule, error.Text);
            }
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }
}
