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

    [Fact]
    public void A_stage_opened_without_the_music_object_plays_unmuffled()
    {
        using var game = new GameSession(firstScene: GameScenes.Stage);
        game.Host.StepSeconds(1);
        Assert.Null(BackgroundMusic.Instance);
        Assert.NotNull(PlayArea.Instance);
        Assert.DoesNotContain(game.Host.Loop.Console.Snapshot(), m => m.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData(1080, 1920, 5f)]
    [InlineData(1080, 2340, 6.09375f)]
    [InlineData(450, 800, 5f)]
    public void The_camera_keeps_the_board_width_on_taller_screens(int w, int h, float expected)
    {
        var scale = Math.Min(w, h) / 1080f;
        var frame = new LayoutFrame(new System.Numerics.Vector2(w / scale, h / scale), 0, 0, scale);
        var plan = StageLayout.For(frame, StageScene.BoardBounds.Size);
        Assert.Equal(expected, Engine.Rendering.Camera.FitFor(StageScene.BoardBounds, frame.ToPixels(plan.Board), w, h).Size, 3);
    }

    [Fact]
    public void The_stage_camera_is_fitted_at_start_and_again_when_the_window_changes_shape()
    {
        using var game = new GameSession(firstScene: GameScenes.Stage);
        Assert.Equal(5f, Engine.Rendering.Camera.Main!.OrthographicSize, 3);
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
        game.Host.StepSeconds(1);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);
    }
}
