/*
 * Checks how the question before leaving or resetting a stage is drawn. The test starts a stage,
 * makes one move, clicks Back or Reset and waits for the confirmation to open. It then compares
 * the colours of the card and its buttons with the theme, and reads the backend's last draw list
 * to prove that the question lies on top.
 */
using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Scenes;
using GamePlay.Screens;
using GamePlay.Strings;
using GamePlay.Tests.Support;

namespace GamePlay.Tests.Screens;

/// <summary>The stage screen's questions before leaving and resetting, as the player sees them.</summary>
public sealed class ConfirmationTests
{
    [Theory]
    [InlineData("Back", Language.Chinese)]
    [InlineData("Reset", Language.Chinese)]
    [InlineData("Back", Language.English)]
    public void The_question_is_drawn_over_the_screen_in_the_themes_colours_with_the_games_buttons(string button, Language language)
    {
        Texts.Use(language);
        using var game = new GameSession();
        Store.Db.SetConfig(Store.ConfigLevel, 5);
        Store.Db.SetConfig(Store.TutorialStep, 2);
        SceneManager.LoadScene(GameScenes.Stage);
        game.Host.Step(2);
        // The move comes from solving the blocks on the board, so it is legal whichever layout the
        // stored level loads, and the board has changed before the button is clicked.
        var m = Solver.Solve(PlayArea.Instance.tmpConfigs)!.Moves[0];
        game.Swipe(m.X, m.Y, (Block.Dir)m.Direction);
        game.Click(button);
        game.Host.StepUntil(() => Confirmation.IsOpen, 2, "the question");
        game.Host.Step(2);

        var question = button == "Back" ? Stage.LeaveQuestion : Stage.ResetQuestion;
        Assert.Equal(Store.CurrentColor, game.Get<Image>("Question Card").Color);
        Assert.Equal(Look.ButtonFill, game.Get<Image>("Cancel").Color);
        Assert.Equal(Look.ButtonPrimary, game.Get<Image>("Confirm").Color);
        Assert.Equal(Look.DarkText, game.Find("Confirm").GetComponentInChildren<Label>()!.Color);
        // Drawn last, over the whole screen: the question and its two answers.
        var texts = game.Host.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Text != null && c.Color.A > 0).Select(c => c.Text).ToList();
        // Later commands paint over earlier ones, so the last three visible texts are the topmost.
        // Fully transparent texts were filtered out above, as they would otherwise take up places
        // among the three.
        Assert.Equal([question, Texts.Get("common.cancel"), Texts.Get("common.confirm")], texts.TakeLast(3));
    }
}
