/*
 * Drives the menu, stage list, information and result screens in a running game and checks their
 * settings, records, navigation and switch. Each test opens a GameSession, reaches a scene either
 * directly through Load or by clicking and then waiting with WaitForScene, and compares the scene
 * objects with Store and its database. A scene object fetched before a scene change belongs to the
 * old scene and has to be fetched again afterwards. Tests about a restart open two sessions in
 * turn on one data directory.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Support;
using Microsoft.Data.Sqlite;

namespace GamePlay.Tests.Screens;

public class ScreenTests
{
    /// <summary>
    /// Only builds a path with a random part, so runs do not meet in one directory. The test that
    /// asks for it hands it to its sessions and deletes it at the end.
    /// </summary>
    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "huarong-screens-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Skips the buttons and loads the scene by index, then runs two frames so that the new scene
    /// is up before the test looks at it.
    /// </summary>
    private static void Load(GameSession game, int scene)
    {
        SceneManager.LoadScene(scene);
        game.Host.Step(2);
    }

    /// <summary>
    /// Nine presses lead from index 0 back to 0, so there are nine themes. Three more give index 3,
    /// and its colour must come back from the saved setting in the second session.
    /// </summary>
    [Fact]
    public void Nine_theme_presses_return_to_the_first_theme_and_the_choice_survives_a_restart()
    {
        var dir = NewDataDir();
        try
        {
            using (var game = new GameSession(dir))
            {
                for (var i = 0; i < 9; i++) game.Click("Theme");
                Assert.Equal(0, Store.Db.GetConfig(Store.ConfigColor));
                for (var i = 0; i < 3; i++) game.Click("Theme");
                Assert.Equal(3, Store.Db.GetConfig(Store.ConfigColor));
                Assert.Equal(new Color(3 / 255f, 155 / 255f, 229 / 255f, 1), Camera.Main!.BackgroundColor);
            }
            // The first session is disposed by now, so the choice can only come from the data
            // directory.
            using (var again = new GameSession(dir))
            {
                Assert.Equal(new Color(3 / 255f, 155 / 255f, 229 / 255f, 1), Camera.Main!.BackgroundColor);
                again.Click("Start");
                again.WaitForScene(GameScenes.StageSelection);
                // The stage list must take over the same theme as the menu.
                Assert.Equal(Store.CurrentColor, Camera.Main!.BackgroundColor);
            }
        }
        finally
        {
            // Runs after both sessions are closed, also when an assertion fails, so no directory
            // is left behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The setting is 1 for music on and 0 for off. Icon and player have to agree with it at the
    /// start of a session, not just after a click.
    /// </summary>
    [Fact]
    public void Music_off_shows_the_muted_icon_after_a_restart_and_stays_paused()
    {
        var dir = NewDataDir();
        try
        {
            using (var game = new GameSession(dir))
            {
                Assert.Equal(MainMenu.SpeakerIcon, game.TextOf("Music Icon"));
                game.Click("Music");
                Assert.Equal(0, Store.Db.GetConfig(Store.ConfigBgm));
                Assert.Equal(MainMenu.MutedIcon, game.TextOf("Music Icon"));
            }
            using (var again = new GameSession(dir))
            {
                Assert.Equal(MainMenu.MutedIcon, again.TextOf("Music Icon"));
                Assert.False(BackgroundMusic.Instance!.Source!.IsPlaying);
                // Changing the scene must not start the paused music again. The switch back on
                // happens in the menu, where the Music button is.
                again.Click("Start");
                again.WaitForScene(GameScenes.StageSelection);
                Assert.False(BackgroundMusic.Instance!.Source!.IsPlaying);
                Load(again, GameScenes.MainMenu);
                again.Click("Music");
                Assert.Equal(1, Store.Db.GetConfig(Store.ConfigBgm));
                Assert.True(BackgroundMusic.Instance!.Source!.IsPlaying);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Index 42 falls back to theme 0 and the music value 7 counts as on.
    /// </summary>
    [Fact]
    public void Settings_rows_from_elsewhere_outside_their_range_do_not_break_the_menu()
    {
        using var game = new GameSession();
        Store.Db.SetConfig(Store.ConfigColor, 42);
        Store.Db.SetConfig(Store.ConfigBgm, 7);
        Load(game, GameScenes.MainMenu);
        Assert.Equal(0, Store.CurrentColorIndex);
        Assert.Equal(new Color(244 / 255f, 67 / 255f, 54 / 255f, 1), Camera.Main!.BackgroundColor);
        Assert.Equal(MainMenu.SpeakerIcon, game.TextOf("Music Icon"));
        // The press counts on from the corrected index 0 and stores 1, so the bad value 42 is
        // replaced.
        game.Click("Theme");
        Assert.Equal(1, Store.Db.GetConfig(Store.ConfigColor));
    }

    /// <summary>
    /// The music object outlives scene changes, so a second load of the menu must neither replace
    /// the instance nor leave another one beside it.
    /// </summary>
    [Fact]
    public void A_second_visit_of_the_menu_keeps_one_music_object()
    {
        using var game = new GameSession();
        var first = BackgroundMusic.Instance;
        Load(game, GameScenes.StageSelection);
        Load(game, GameScenes.MainMenu);
        Assert.Same(first, BackgroundMusic.Instance);
        Assert.Single(game.Host.Loop.FindObjectsOfType<BackgroundMusic>());
    }

    /// <summary>
    /// Entries fill the rows from left to right: even indexes go left, odd ones right, and the row
    /// is i / 2 in whole numbers. Index 2 thus stands left in row 1, one entry height below the
    /// start, and three entries need two rows of height.
    /// </summary>
    [Fact]
    public void The_list_shows_the_group_in_two_columns_and_its_height_covers_every_row()
    {
        using var game = new GameSession();
        Load(game, GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal(3, list.mStageItems.Count);
        var h = list.stageItem.RectTransform.Rect.Height;
        for (var i = 0; i < list.mStageItems.Count; i++)
        {
            var p = list.mStageItems[i].RectTransform.AnchoredPosition;
            Assert.Equal(i % 2 == 0 ? StageScrollView.LeftColumnX : StageScrollView.RightColumnX, p.X);
            Assert.Equal(list.startingPosition - h * (i / 2), p.Y, 3);
        }
        Assert.Equal(2 * h, list.scrollContent.RectTransform.SizeDelta.Y, 3);
        Assert.StartsWith("□ ", list.mStageItems[0].GetComponentInChildren<Label>()!.Text);
        // The button goes through the groups in a ring: from 0 to 1, 2 and the custom group, then
        // back to 0.
        foreach (var group in new[] { 1, 2, StageScrollView.CustomGroup, 0 })
        {
            game.Click("Difficulty");
            Assert.Equal(group, list.mDifficulty);
            Assert.Equal(SelectScene.GroupLabels[group], list.changeDifficultyButton.Text);
        }
    }

    /// <summary>
    /// The record is saved as id, steps and seconds, so stage 2 shows 14 steps and 75 seconds as
    /// 00:01:15. It has to be saved before the list loads. Stage 1 has no record and shows the
    /// placeholder instead.
    /// </summary>
    [Fact]
    public void Selecting_stages_shows_their_records_or_the_unfinished_placeholder()
    {
        using var game = new GameSession();
        Store.Db.SaveResult(2, 14, 75);
        Load(game, GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        game.Click(list.mStageItems[1]);
        Assert.False(list.unfinished.ActiveSelf);
        Assert.Equal("14", list.steps.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("00:01:15", list.time.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
        // A minimum of 0 means there is no number to show, so the line is hidden for such a stage.
        Assert.Equal(list.tutorialStages[1].GetMinSteps() != 0, list.minSteps.ActiveSelf);
        Assert.Equal(StageScrollView.PlayIcon, game.Find("Play").GetComponentInChildren<RichLabel>()!.Text);
        game.Click(list.mStageItems[0]);
        Assert.True(list.unfinished.ActiveSelf);
        Assert.Equal("未完成", list.unfinished.GetComponent<Label>()!.Text);
        Assert.False(list.steps.ActiveSelf);
        Assert.NotNull(list.mCurrentSelectIndicator);
        Assert.Same(list.mStageItems[0].Transform, list.mCurrentSelectIndicator!.Transform.Parent);
    }

    /// <summary>
    /// A stored time of 0 counts as unknown: the stage is still finished and shows its 14 steps,
    /// with a dash in place of 00:00:00.
    /// </summary>
    [Fact]
    public void A_record_whose_time_is_unknown_shows_its_steps_and_a_dash_for_the_time()
    {
        using var game = new GameSession();
        // Writes the row straight into the save file, past Store. Without pooling, disposing the
        // connection really closes the file, so no handle stays open beside the game's own.
        using (var con = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(game.DataDir, "save.db"), Pooling = false }.ToString()))
        {
            con.Open();
            using var cmd = con.CreateCommand();
            cmd.CommandText = "INSERT INTO stage_progress VALUES (2, 14, 0)";
            cmd.ExecuteNonQuery();
        }
        Load(game, GameScenes.StageSelection);
        var list = game.Get<StageScrollView>("Stage Selector");
        game.Click(list.mStageItems[1]);
        Assert.Equal("14", list.steps.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
        Assert.Equal("—", list.time.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// One press of Difficulty leads to group 1. With nothing selected there, Play picks the stage
    /// itself, and it must come from that group's list.
    /// </summary>
    [Fact]
    public void Random_play_starts_a_stage_of_the_shown_group()
    {
        using var game = new GameSession();
        Load(game, GameScenes.StageSelection);
        game.Click("Difficulty");
        var list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal("随机游戏", list.unfinished.GetComponent<Label>()!.Text);
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage);
        Assert.Contains(Store.CurStageConfig, list.easyStages);
    }

    /// <summary>
    /// LastSceneIndex tells where the player came from: 1 on the stage after leaving the list, 2 on
    /// the list after leaving the stage. Coming from the stage keeps group 2 and the scroll offset,
    /// while coming from the menu starts at group 0.
    /// </summary>
    [Fact]
    public void Coming_back_from_a_stage_restores_the_group_and_scroll_position_but_the_menu_resets_them()
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.Click("Difficulty");
        game.Click("Difficulty");
        var list = game.Get<StageScrollView>("Stage Selector");
        game.Click(list.mStageItems[0]);
        game.Get<ScrollRect>("Stage List").VerticalNormalizedPosition = 0.5f;
        // Lets the scrolling settle before the offset is noted.
        game.Host.StepSeconds(0.5f);
        var y = list.scrollContent.Transform.LocalPosition.Y;
        // Guards the later comparison: if the list had not moved, an offset that was never
        // restored would match as well.
        Assert.True(y > 100, $"the list did not scroll ({y})");
        game.Click("Play");
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(1, Store.LastSceneIndex);
        game.Click("Back");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(2, Store.LastSceneIndex);
        list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal(2, list.mDifficulty);
        Assert.Equal(y, list.scrollContent.Transform.LocalPosition.Y, 2);
        game.Click("Back");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        list = game.Get<StageScrollView>("Stage Selector");
        Assert.Equal(0, list.mDifficulty);
    }

    /// <summary>
    /// Escape leads to the main menu from all three screens. The result screen is loaded directly,
    /// without a stage being played first.
    /// </summary>
    [Fact]
    public void The_back_key_leaves_the_list_result_and_information_screens_for_their_targets()
    {
        using var game = new GameSession();
        Load(game, GameScenes.StageSelection);
        game.Host.PressKey(Engine.Input.KeyCode.Escape);
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        game.Host.PressKey(Engine.Input.KeyCode.Escape);
        game.WaitForScene(GameScenes.MainMenu);
        Load(game, GameScenes.Result);
        game.Host.PressKey(Engine.Input.KeyCode.Escape);
        game.WaitForScene(GameScenes.MainMenu);
    }

    [Fact]
    public void The_music_switch_flips_twice_back_to_its_first_state_and_tells_each_change()
    {
        using var game = new GameSession();
        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        var sw = game.Get<OnOffSwitchUI>("Music Switch");
        var told = new List<bool>();
        // The assignment replaces any handler set before, so presses are reported to this list
        // alone.
        sw.valueChanged = told.Add;
        var first = sw.IsOn;
        game.Click("Music Switch");
        // Gives the knob time to finish its slide before its position is read.
        game.Host.StepSeconds(0.3f);
        Assert.Equal(!first, sw.IsOn);
        Assert.Equal(first ? sw.offX : sw.onX, sw.toggleIndicator.AnchoredPosition.X, 2);
        Assert.Equal(first ? "Custom/off2" : "Custom/on1", sw.BackGroundIcon.Sprite!.Name);
        game.Click("Music Switch");
        Assert.Equal(first, sw.IsOn);
        // Each press reports the new state once, so two presses report the opposite state and then
        // the first one.
        Assert.Equal([!first, first], told);
    }

    /// <summary>
    /// The knob rests at 0 when off and at the far end when on. Opening the screen in both states
    /// shows that the direction follows the state and not a fixed starting side.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_switch_knob_slides_to_the_other_end_on_every_press_whichever_state_the_screen_opened_in(bool musicOn)
    {
        using var game = new GameSession();
        MainMenu.SwitchMusic(musicOn);
        game.Click("Info");
        game.WaitForScene(GameScenes.Information);
        var sw = game.Get<OnOffSwitchUI>("Music Switch");
        Assert.Equal(musicOn, sw.IsOn);
        // The far end is the background's width less the knob's own, which puts the knob's edge on
        // the background's edge. It must be above 0, or both ends would coincide and the test
        // would prove nothing.
        var farEnd = sw.BackGroundIcon.SceneObject.RectTransform.Rect.Width - sw.toggleIndicator.Rect.Width;
        Assert.True(farEnd > 0);

        // Holds the opening position and one more after each of the three presses, four values in
        // all.
        var positions = new List<float> { sw.toggleIndicator.AnchoredPosition.X };
        for (var press = 0; press < 3; press++)
        {
            game.Click("Music Switch");
            game.Host.StepSeconds(0.3f);
            positions.Add(sw.toggleIndicator.AnchoredPosition.X);
        }

        var (on, off) = (farEnd, 0f);
        var expected = musicOn ? new[] { on, off, on, off } : [off, on, off, on];
        Assert.Equal(expected, positions.Select(p => MathF.Round(p, 2)));
    }

    /// <summary>
    /// The factor is distance times objectScale, 10 * 0.5 = 5, and it multiplies the object's own
    /// scale: 2 * 5 = 10 on each axis.
    /// </summary>
    [Fact]
    public void An_object_ten_units_before_the_camera_at_half_scale_grows_fivefold()
    {
        using var game = new GameSession();
        var obj = new SceneObject("Probe");
        obj.Transform.Position = new System.Numerics.Vector3(0, 0, Camera.Main!.Transform.Position.Z + 10);
        obj.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        obj.AddComponent<ScaleRelativeToCamera>().objectScale = 0.5f;
        game.Host.Step();
        Assert.Equal(new System.Numerics.Vector3(10, 10, 10), obj.Transform.LocalScale);
    }
}
