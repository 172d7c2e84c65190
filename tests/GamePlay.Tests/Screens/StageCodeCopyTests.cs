/*
 * Checks that a stage's layout code reaches the clipboard both from Ctrl+C on the stage and from
 * the settings panel's button. Stage45 starts a session, swaps in an in-memory clipboard and loads
 * the stage; the tests then trigger a copy and read back the text it left.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

public sealed class StageCodeCopyTests
{
    private sealed class Clipboard : IClipboard
    {
        public string Text { get; private set; } = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }

    /// <summary>横刀立马, stage 45, at its published code.</summary>
    private static (GameSession Game, Clipboard Clipboard) Stage45()
    {
        var game = new GameSession();
        var clipboard = new Clipboard();
        game.Host.Loop.Input.Clipboard = clipboard;
        // The level setting counts from 0, so 44 opens stage 45, and it is stored before the scene
        // loads.
        Store.Db.SetConfig(Store.ConfigLevel, 44);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        Assert.Equal(45, Store.CurStageConfig.GetStageId());
        return (game, clipboard);
    }

    [Fact]
    public void Ctrl_C_on_the_stage_copies_its_start_layouts_code_and_says_so_even_after_moves()
    {
        var (game, clipboard) = Stage45();
        using var _ = game;
        // A move is played first, so that a code taken from the current board instead of the start
        // layout would not match.
        var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);

        game.Host.KeyDown(KeyCode.LeftControl);
        game.Host.TapKey(KeyCode.C);
        game.Host.Step();
        game.Host.KeyUp(KeyCode.LeftControl);
        game.Host.Step();

        Assert.Equal("1A9BF0C", clipboard.Text);
        Assert.Equal("已复制代码 1A9BF0C", game.TextOf("Code Notice"));
        game.Host.StepSeconds(GamePlay.Screens.StageCodeCopy.NoticeSeconds + 0.5f);
        Assert.False(game.FindAny("Code Notice").ActiveSelf);
    }

    [Fact]
    public void The_settings_panels_button_copies_the_code_too()
    {
        var (game, clipboard) = Stage45();
        using var _ = game;
        game.Click("Settings");
        game.Host.Step(2);
        game.Click("Copy Code");
        Assert.Equal("1A9BF0C", clipboard.Text);
    }
}
