/*
 * Checks what the result screen shows and saves after a completed stage, and where its buttons
 * lead. ResultOf puts a finished run into the static Store, loads the result scene and returns the
 * running session, which a test then reads through named scene objects and drives with clicks.
 * Positions in the stage table count from 0 and stage ids from 1, so position 13 is stage 14.
 * Store is shared by all sessions, so they run one after another: StageMinimum closes its own
 * before ResultOf opens the next.
 */
using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

public class ResultTests
{
    /// <summary>The result screen of a completion of the stage at a table position, as the board hands it over.</summary>
    private static GameSession ResultOf(int position, int steps, int time, int hints = 0, Language language = Language.Chinese, Action? before = null)
    {
        var game = new GameSession();
        Texts.Use(language);
        // Runs while the session's database is open and the result scene is not yet loaded, so
        // records written here count as earlier ones.
        before?.Invoke();
        // The level setting and the run's values must be in place before the scene loads, because
        // the result screen takes them from Store.
        Store.Db.SetConfig(Store.ConfigLevel, position);
        Store.Steps = steps;
        Store.Time = time;
        Store.Hints = hints;
        SceneManager.LoadScene(GameScenes.Result);
        game.Host.Step(2);
        // The session is still running; the caller has to dispose it.
        return game;
    }

    /// <summary>
    /// No record is written beforehand, so this run becomes both records: 31 steps, and 65 seconds
    /// shown as 00:01:05.
    /// </summary>
    [Fact]
    public void A_first_completion_is_saved_and_shows_the_same_values_for_the_run_and_the_records()
    {
        using var game = ResultOf(13, 31, 65);
        var stage = Store.CurStageConfig;
        Assert.Equal(14, stage.GetStageId());
        Assert.Equal($"你用了 31 步，最少 {stage.GetMinSteps()} 步", game.TextOf("Steps"));
        Assert.Equal("用时 00:01:05", game.TextOf("Time"));
        Assert.Equal("31", game.TextAt("Best Steps", "Value"));
        Assert.Equal("00:01:05", game.TextAt("Best Time", "Value"));
        Assert.Equal(stage.GetNumberedName() + " 完成", game.TextOf("Stage Name"));
        Assert.Equal(stage.GetMinSteps().ToString(), game.TextAt("Min Steps", "Value"));
        var r = Store.Db.GetResult(14);
        Assert.Equal((true, 65, 31), (r.Finished, r.BestTime, r.BestSteps));
        Assert.Equal("S", game.Get<Image>("Rating").Sprite!.Name);
    }

    /// <summary>
    /// The bar holds the group's progress before this stage and the gain the progress with it.
    /// Stage 14 starts from 40% and adds 10%, which gives 0.4, 0.5 and the text +50.
    /// </summary>
    [Fact]
    public void The_progress_bar_places_the_stage_in_its_group()
    {
        using var game = ResultOf(13, 40, 400);
        Assert.Equal(0.4f, game.Get<Slider>("Progress").Value, 4);
        Assert.Equal(0.5f, game.Get<Image>("Gain").FillAmount, 4);
        Assert.Equal("+50", game.TextOf("Gain Text"));
        Assert.Equal("B", game.Get<Image>("Rating").Sprite!.Name);
    }

    /// <summary>
    /// Stage 19 starts at 90% and fills its group. Stages 50 and 54 already start from a full bar,
    /// and both values stay at 1 instead of running past it.
    /// </summary>
    [Theory]
    [InlineData(19, 0.9f, 1f, "+100")]
    [InlineData(50, 1f, 1f, "+100")]
    [InlineData(54, 1f, 1f, "+100")]
    public void The_progress_stops_at_full_past_the_end_of_the_last_group(int stageId, float bar, float fill, string text)
    {
        using var game = ResultOf(stageId - 1, 200, 400);
        Assert.Equal(bar, game.Get<Slider>("Progress").Value, 4);
        Assert.Equal(fill, game.Get<Image>("Gain").FillAmount, 4);
        Assert.Equal(text, game.TextOf("Gain Text"));
    }

    /// <summary>
    /// The rating does not decide whether a run is saved: 1501 seconds brings an E and the failed
    /// title, yet stage 20 (position 19) counts as finished in the database.
    /// </summary>
    [Fact]
    public void A_time_past_the_last_threshold_is_rated_E_and_shown_as_failed_yet_saved()
    {
        using var game = ResultOf(19, 80, 1501);
        Assert.Equal("E", game.Get<Image>("Rating").Sprite!.Name);
        Assert.Equal(Store.CurStageConfig.GetNumberedName() + " 未达标", game.TextOf("Stage Name"));
        Assert.True(Store.Db.GetResult(20).Finished);
    }

    /// <summary>
    /// The second run is worse in steps (45 against 40) and better in time (200 seconds against
    /// 300), so the records end up mixed from two runs: 40 steps and 00:03:20.
    /// </summary>
    [Fact]
    public void Records_keep_the_best_steps_and_the_best_time_separately()
    {
        using var game = ResultOf(4, 40, 300);
        // The level setting is untouched, so the second load completes the same stage, number 5.
        Store.Steps = 45;
        Store.Time = 200;
        SceneManager.LoadScene(GameScenes.Result);
        game.Host.Step(2);
        Assert.Equal($"你用了 45 步，最少 {Store.CurStageConfig.GetMinSteps()} 步", game.TextOf("Steps"));
        Assert.Equal("40", game.TextAt("Best Steps", "Value"));
        Assert.Equal("00:03:20", game.TextAt("Best Time", "Value"));
    }

    /// <summary>
    /// One extra step or one hint is enough to lose the mark. Its object stays in the scene while
    /// hidden, so it is looked up with FindAny and judged by ActiveSelf.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 3, false)]
    public void The_perfect_mark_shows_only_for_the_fewest_moves_with_no_hint(int extraSteps, int hints, bool perfect)
    {
        var minimum = StageMinimum(14);
        using var game = ResultOf(13, minimum + extraSteps, 65, hints);

        Assert.Equal(perfect, game.FindAny("Perfect").ActiveSelf);
        Assert.Equal($"提示 {hints} 次", game.TextOf("Hints"));
        Assert.Equal($"你用了 {minimum + extraSteps} 步，最少 {minimum} 步", game.TextOf("Steps"));
    }

    /// <summary>
    /// In the step texts {0} stands for the steps taken and {1} for the fewest possible. Playing
    /// exactly the minimum makes the two equal and also earns the perfect mark, so one run covers
    /// all the texts.
    /// </summary>
    [Theory]
    [InlineData(Language.Chinese, "你用了 {0} 步，最少 {1} 步", "完美通关", "本组进度 40%，本关 +10%", "最佳 {0} 步，最少 {1} 步", "未完成")]
    [InlineData(Language.English, "{0} moves, best possible {1}", "Perfect solve", "Group progress 40%, this stage +10%", "Best {0} moves, best possible {1}", "Not finished yet")]
    public void The_result_and_the_stage_list_compare_the_steps_with_the_fewest_in_the_players_language(
        Language language, string versus, string perfect, string progress, string listed, string unfinished)
    {
        var minimum = StageMinimum(14);
        using var game = ResultOf(13, minimum, 65, language: language);

        Assert.Equal(string.Format(versus, minimum, minimum), game.TextOf("Steps"));
        Assert.Equal(perfect, game.TextOf("Perfect"));
        Assert.Equal(progress, game.TextOf("Progress Caption"));

        // Stage 14 (index 13) now has a record to compare. Stage 15 (index 14) has none, so its
        // comparison is hidden and the unfinished text shows.
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        game.Click(game.Find(Store.stageConfigs[13]!.GetStageName()));
        Assert.Equal(string.Format(listed, minimum, minimum), game.TextOf("Versus"));
        game.Click(game.Find(Store.stageConfigs[14]!.GetStageName()));
        Assert.False(game.FindAny("Versus").ActiveSelf);
        Assert.Equal(unfinished, game.TextOf("Unfinished"));
    }

    /// <summary>
    /// The two percentages make 100 in these rows: stage 1 takes its group from 0 to full at once,
    /// stage 19 brings the last 10%, and stage 54 finds it full and adds 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100)]
    [InlineData(19, 90, 10)]
    [InlineData(54, 100, 0)]
    public void The_progress_caption_says_the_groups_progress_and_what_the_stage_added(int stageId, int before, int added)
    {
        using var game = ResultOf(stageId - 1, 200, 400);
        Assert.Equal($"本组进度 {before}%，本关 +{added}%", game.TextOf("Progress Caption"));
    }

    /// <summary>
    /// Needs a session of its own to read the stage table, and closes it before returning. Call it
    /// before ResultOf, so that two sessions never share Store at once.
    /// </summary>
    private static int StageMinimum(int stageId)
    {
        using var probe = new GameSession();
        return Store.StageTable[stageId - 1]!.GetMinSteps();
    }

    /// <summary>
    /// Position 6 is stage 7; Next writes position 7 to the settings, which is stage 8.
    /// </summary>
    [Fact]
    public void Next_after_stage_seven_makes_stage_eight_current_and_opens_the_list()
    {
        using var game = ResultOf(6, 30, 100);
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(7, Store.Db.GetConfig(Store.ConfigLevel));
        Assert.Equal(8, Store.CurStageConfig.GetStageId());
    }

    /// <summary>
    /// The id of the finished stage is also the table index of the following one: after stage 19,
    /// index 19 holds stage 20, which the list shows in group 2.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(19, 2)]
    [InlineData(20, 2)]
    [InlineData(50, 2)]
    public void Next_opens_the_list_on_the_following_stage_selected_and_visible_with_the_ring_on_play_and_one_Enter_starts_it(int finished, int group)
    {
        using var game = ResultOf(finished - 1, 30, 100);
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);

        var list = game.Get<StageScrollView>("Stage Selector");
        var next = Store.stageConfigs[finished]!;
        Assert.Equal(group, list.mDifficulty);
        Assert.Equal(SelectScene.GroupLabels[group], game.TextAt("Difficulty", "Label"));
        var entry = game.Find(next.GetStageName());
        // The indicator is a child of the selected entry, so its parent tells which entry is
        // selected.
        Assert.Same(entry.Transform, list.mCurrentSelectIndicator?.Transform.Parent);
        var shown = game.Find("Viewport").RectTransform.GetScreenRect();
        var row = entry.RectTransform.GetScreenRect();
        // Both edges of the row must lie inside the viewport; half a unit is allowed for inexact
        // layout values.
        Assert.True(row.YMin >= shown.YMin - 0.5f && row.YMax <= shown.YMax + 0.5f, $"entry {row} lies outside the list's viewport {shown}");
        Assert.Equal("未完成", game.TextOf("Unfinished"));
        Assert.Equal(StageScrollView.PlayIcon, game.Find("Play").GetComponentInChildren<RichLabel>()!.Text);
        Assert.Equal("Play", EventSystem.Current.FocusedControl?.Name);

        game.Host.TapKey(Engine.Input.KeyCode.Return);
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(finished + 1, Store.CurStageConfig.GetStageId());
    }

    /// <summary>
    /// Going through the main menu, unlike Next, leaves the list without a selection, and Play then
    /// shows the shuffle icon.
    /// </summary>
    [Fact]
    public void The_list_opened_from_the_menu_selects_nothing_and_plays_at_random()
    {
        using var game = ResultOf(1, 30, 100);
        game.Click("Home");
        game.WaitForScene(GameScenes.MainMenu);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);

        Assert.Null(game.Get<StageScrollView>("Stage Selector").mCurrentSelectIndicator);
        Assert.Equal(StageScrollView.ShuffleIcon, game.Find("Play").GetComponentInChildren<RichLabel>()!.Text);
    }

    /// <summary>
    /// Replay leaves the level setting alone, so position 9 is still stage 10.
    /// </summary>
    [Fact]
    public void Replay_plays_the_same_stage_again()
    {
        using var game = ResultOf(9, 30, 100);
        game.Click("Replay");
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(10, Store.CurStageConfig.GetStageId());
    }

    /// <summary>
    /// Stage 54 ends the table and stage 10 does not, so the card must depend on every stage having
    /// a record and not on the position just played.
    /// </summary>
    [Theory]
    [InlineData(53)]
    [InlineData(9)]
    public void The_all_done_card_shows_once_the_first_time_every_stage_is_finished_whichever_was_last(int position)
    {
        var last = position + 1;
        using var game = ResultOf(position, 90, 100, before: () =>
        {
            // Leaves out the stage being completed, so the result screen's own save is the one
            // that finishes the set.
            for (var id = 1; id <= Store.StageConfigCounts; id++)
                if (id != last) Store.Db.SaveResult(id, 100, 200);
        });
        Assert.True(game.Find("All Done").ActiveInHierarchy);
        // The card's texts must be the last visible ones in the draw list, so no other text is
        // drawn after them. Fully transparent texts are skipped.
        var texts = game.Host.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Text != null && c.Color.A > 0).Select(c => c.Text).ToList();
        Assert.Equal(["全部关卡已完成", "恭喜你走完了华容道的每一关！", "主页"], texts.TakeLast(3));
        game.Click("Done Home");
        game.WaitForScene(GameScenes.MainMenu);

        // Every stage has a record by now, so completing stage 54 again finishes nothing new and
        // the card stays hidden.
        Store.Db.SetConfig(Store.ConfigLevel, 53);
        SceneManager.LoadScene(GameScenes.Result);
        game.WaitForScene(GameScenes.Result);
        game.Host.Step(2);
        Assert.False(game.FindAny("All Done").ActiveInHierarchy);
    }

    /// <summary>
    /// No stage follows position 53, so Next keeps the setting there and selects stage 54 itself.
    /// With a single stage recorded, the card has no reason to appear.
    /// </summary>
    [Fact]
    public void Next_after_the_last_stage_with_stages_left_shows_no_all_done_card_and_opens_the_list_on_it()
    {
        using var game = ResultOf(53, 90, 100);
        Assert.False(game.FindAny("All Done").ActiveInHierarchy);
        game.Click("Next");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.Equal(53, Store.Db.GetConfig(Store.ConfigLevel));
        var entry = game.Find(Store.stageConfigs[53]!.GetStageName());
        Assert.Same(entry.Transform, game.Get<StageScrollView>("Stage Selector").mCurrentSelectIndicator?.Transform.Parent);
    }
}
