/*
 * Drives the level code panel by pasting from a fake clipboard into a running game. Paste puts the
 * text on the clipboard, sends Ctrl+V and returns the opened CodeEntry, whose status text, minimum
 * and start button the tests then read. The minimum arrives some frames later, so tests that need
 * it step the game until it is no longer null. The cases cover refused text, a code that belongs
 * to a table stage, and a layout that belongs to none.
 */
using Engine.Core;
using Engine.Input;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

public sealed class CodeEntryTests
{
    /// <summary>
    /// The captured constructor parameter is the clipboard's content, so SetText changes what the
    /// next GetText returns.
    /// </summary>
    private sealed class Clipboard(string text) : IClipboard
    {
        public string GetText() => text;

        public void SetText(string value) => text = value;
    }

    /// <summary>
    /// Ctrl stays down until a frame after V was tapped, so the two are seen together. The panel
    /// opens even for text it will refuse; Single throws unless exactly one entry exists.
    /// </summary>
    private static CodeEntry Paste(GameSession game, string text)
    {
        game.Host.Loop.Input.Clipboard = new Clipboard(text);
        game.Host.KeyDown(KeyCode.LeftControl);
        game.Host.TapKey(KeyCode.V);
        game.Host.Step();
        game.Host.KeyUp(KeyCode.LeftControl);
        game.Host.Step();
        var entry = game.Host.Loop.FindObjectsOfType<CodeEntry>().Single();
        Assert.True(entry.IsOpen);
        return entry;
    }

    /// <summary>
    /// One row for each reason of refusal: no text, 11 characters where 9 is the limit, a character
    /// outside the hex digits, and a readable code whose layout breaks the rules.
    /// </summary>
    [Theory]
    [InlineData("", "输入或粘贴一个关卡代码")]
    [InlineData("1A9BF0C0000", "代码太长：最多 9 位")]
    [InlineData("1A9BG0C", "“G”不是代码里的字符：只能是 0-9 和 A-F")]
    [InlineData("3", "这个代码的布局不合规则")]
    public void Text_that_is_no_playable_code_is_refused_with_its_reason_and_nothing_starts(string text, string said)
    {
        using var game = new GameSession();
        var entry = Paste(game, text);
        game.Host.StepSeconds(0.5f);

        Assert.Equal(said, game.TextOf("Code Status"));
        Assert.False(entry.start.Interactable);
        // Enter is tried too, since it is a second way to start besides the disabled button.
        game.Host.TapKey(KeyCode.Return);
        game.Host.Step(2);
        Assert.Equal(GameScenes.MainMenu, game.SceneIndex);
    }

    [Fact]
    public void A_pasted_code_shows_its_picture_and_minimum_and_one_of_the_stages_says_so_and_opens_it()
    {
        using var game = new GameSession();
        // Spaces around the code and lower case letters are put in on purpose; the expected values
        // below use the plain form 1A9BF0C.
        var entry = Paste(game, " 1a9bf0c ");
        game.Host.StepUntil(() => entry.Minimum != null, 10, "the solver's answer");

        Assert.Equal(Solver.Solve(LayoutCode.Read("1A9BF0C"))!.MinMoves, entry.Minimum);
        Assert.Equal($"第 45 关 · {Texts.StageName(45)}，最少 {entry.Minimum} 步", game.TextOf("Code Status"));
        Assert.Equal(10, entry.preview.Children.Count);
        game.Click("Code Start");
        game.WaitForScene(GameScenes.Stage);
        Assert.Equal(45, Store.CurStageConfig.GetStageId());
        // A code that matches a table stage is played as that stage, so its result counts as the
        // stage's own.
        Assert.False(Store.PlaysOutsideLayout);
    }

    [Fact]
    public void A_layout_of_no_stage_plays_as_its_own_and_Esc_closes_the_panel_first()
    {
        using var game = new GameSession();
        game.Click("Start");
        game.WaitForScene(GameScenes.StageSelection);
        var entry = Paste(game, "5000000C3");
        game.Host.TapKey(KeyCode.Escape);
        game.Host.Step(2);
        Assert.False(entry.IsOpen);
        Assert.Equal(GameScenes.StageSelection, game.SceneIndex);

        entry = Paste(game, "5000000C3");
        game.Host.StepUntil(() => entry.Minimum != null, 10, "the solver's answer");
        Assert.Equal(Texts.Format("code.minimum", entry.Minimum!), game.TextOf("Code Status"));
        // The field is given the focus first, so this covers Enter pressed while typing and not
        // the button.
        entry.field.ActivateInputField();
        game.Host.TapKey(KeyCode.Return);
        game.WaitForScene(GameScenes.Stage);
        Assert.True(Store.PlaysOutsideLayout);
        Assert.Equal("5000000C3", LayoutCode.WriteFull(Board.FromBlocks(Store.CurStageConfig.GetBlocks())));
    }
}
