/*
 * Checks what happens around entering and leaving a stage: the music's low-pass filter, the
 * camera's fit to the window and a delayed scene load. The music tests walk from the main menu,
 * where BackgroundMusic exists, into a stage and out again, reading the filter's Enabled flag and
 * cutoff on the way. A cutoff of 1000 is the muffled state, and 22000 with the filter disabled is
 * full band. Tests that need only the stage open it as the first scene instead.
 */
using Engine.Core;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Puzzle;

public class StageTransitionTests
{
    [Fact]
    public void The_music_is_muffled_while_a_stage_is_played_and_full_band_again_after_leaving()
    {
        using var game = new GameSession();
        var filter = BackgroundMusic.Instance!.LowPass!;
        Assert.False(filter.Enabled);
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.PlayListedStage(1);
        game.WaitForScene(GameScenes.Stage);
        game.Host.StepSeconds(1);
        Assert.True(filter.Enabled);
        Assert.Equal(1000f, filter.CutoffFrequency);
        game.Click("Back");
        game.WaitForScene(GameScenes.StageSelection);
        Assert.False(filter.Enabled);
        Assert.Equal(22000f, filter.CutoffFrequency);
        Assert.Equal(2, Store.LastSceneIndex);
    }

    [Theory]
    [InlineData(20, false)]
    [InlineData(30, false)]
    [InlineData(45, true)]
    [InlineData(60, false)]
    [InlineData(144, true)]
    [InlineData(240, false)]
    public void The_music_is_full_band_when_the_next_scene_starts_at_any_frame_rate(int fps, bool won)
    {
        using var game = new GameSession();
        // Sets the simulated frame length, so 20 gives steps of 0.05 seconds and 240 steps of
        // about 0.004. The fade meets the scene change at a different point in each case.
        game.Host.FrameDelta = 1f / fps;
        var filter = BackgroundMusic.Instance!.LowPass!;
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.PlayListedStage(1);
        game.Host.StepUntil(() => game.SceneIndex == GameScenes.Stage, 5, "the stage");
        game.Host.StepSeconds(3);
        Assert.Equal((true, 1000f), (filter.Enabled, filter.CutoffFrequency));

        var animator = game.Get<StageAnimator>("Stage Animator");
        if (won) animator.GameWon();
        else animator.Back();
        var next = won ? GameScenes.Result : GameScenes.StageSelection;
        // StepUntil stops as soon as the next scene is current, so the filter gets no extra time
        // to settle and a fade ending even slightly late would fail.
        game.Host.StepUntil(() => game.SceneIndex == next, 5, $"scene {next}");

        Assert.Equal((false, 22000f), (filter.Enabled, filter.CutoffFrequency));
    }

    [Fact]
    public void Leaving_while_the_music_is_still_being_muffled_ends_full_band()
    {
        using var game = new GameSession();
        var filter = BackgroundMusic.Instance!.LowPass!;
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        game.PlayListedStage(1);
        game.Host.StepUntil(() => game.SceneIndex == GameScenes.Stage, 5, "the stage");
        game.Host.StepSeconds(0.1f);
        // Proves that the fade is really under way, between 22000 and 1000, when Back interrupts
        // it. Otherwise the test would repeat the ordinary way out.
        Assert.InRange(filter.CutoffFrequency, 1500f, 21500f);

        game.Get<StageAnimator>("Stage Animator").Back();
        game.Host.StepSeconds(0.6f);

        Assert.Equal((false, 22000f), (filter.Enabled, filter.CutoffFrequency));
    }

    [Fact]
    public void A_stage_opened_without_the_music_object_plays_unmuffled()
    {
        // Starting at the stage skips the main menu, so no music object exists and the stage has
        // to cope without one.
        using var game = new GameSession(firstScene: GameScenes.Stage);
        game.Host.StepSeconds(1);
        Assert.False(BackgroundMusic.TryGetInstance(out _));
        Assert.NotNull(PlayArea.Instance);
        Assert.DoesNotContain(game.Host.Loop.Console.Snapshot(), m => m.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1080, 2340, 6.09375f)]
    [InlineData(450, 800, 5f)]
    public void The_camera_keeps_the_board_width_on_taller_screens(int w, int h, float expected)
    {
        // The shorter side is scaled to 1080 units. A 450 by 800 window becomes 1080 by 1920 and
        // keeps size 5, while 1080 by 2340 needs 5 * 2340 / 1920 = 6.09375 to show the same width.
        var scale = Math.Min(w, h) / 1080f;
        var frame = new LayoutFrame(new System.Numerics.Vector2(w / scale, h / scale), 0, scale);
        var plan = StageLayout.For(frame, StageScene.BoardBounds.Size);
        Assert.Equal(expected, Engine.Rendering.Camera.FitFor(StageScene.BoardBounds, frame.ToPixels(plan.Board), w, h).Size, 3);
    }

    [Fact]
    public void The_stage_camera_is_fitted_at_start_and_again_when_the_window_changes_shape()
    {
        using var game = new GameSession(firstScene: GameScenes.Stage);
        Assert.Equal(5f, Engine.Rendering.Camera.Main!.OrthographicSize, 3);
        // Only the height changes, and a single frame must be enough to refit the camera.
        game.Host.Backend.ScreenHeight = 2340;
        game.Host.Step();
        Assert.Equal(6.09375f, Engine.Rendering.Camera.Main!.OrthographicSize, 3);
    }

    [Fact]
    public void A_delayed_load_whose_screen_was_left_first_never_fires()
    {
        using var game = new GameSession();
        var loader = game.Get<GamePlay.Screens.SceneLoader>("Main Menu");
        loader.LoadSceneDelay(GameScenes.Information, 0.5f);
        loader.LoadScene(GameScenes.StageSelection);
        // One second runs well past the 0.5 second delay, so a load that was still pending would
        // have replaced the stage selection by now.
        game.Host.StepSeconds(1);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
    }
}
