using Engine.Core;
using Engine.Hosting;
using GamePlay.Scenes;

namespace GamePlay.Screens;

/// <summary>
/// Asks before something that throws the player's run away, on the game's own question card
/// (<see cref="QuestionCard"/>): 确定 goes on; 取消, Esc and a click outside the card keep things as they are. Tab
/// and Enter reach the two buttons. One question at a time; leaving the screen takes the question with it.
/// </summary>
public static class Confirmation
{
    public static string ConfirmText => Texts.Get("common.confirm");
    public static string CancelText => Texts.Get("common.cancel");

    private static SceneObject? s_dialog;
    private static Action<bool>? s_answer;
    private static EngineLoop? s_engine;

    /// <summary>True from the question until it is answered or its screen is left (in the running engine; a new engine starts with none).</summary>
    public static bool IsOpen => s_dialog is { IsDestroyed: false } && EngineLoop.TryGetCurrent(out var loop) && loop == s_engine;

    /// <summary>The question card on screen, while a question is open.</summary>
    public static SceneObject? Dialog => IsOpen ? s_dialog : null;

    /// <summary>Shows the question; <paramref name="confirmed"/> runs when the player answers 确定.</summary>
    public static void Ask(string message, Action confirmed)
    {
        if (IsOpen) return;
        s_engine = EngineLoop.Current;
        SceneObject? card = null;
        s_answer = yes =>
        {
            // The first answer closes the question; a second click in the same frame finds it gone.
            if (card == null || s_dialog != card) return;
            s_dialog = null;
            s_answer = null;
            SceneObject.Destroy(card);
            if (yes) confirmed();
        };
        var answer = s_answer;
        card = QuestionCard.Build(message, CancelText, ConfirmText, yes => answer(yes));
        s_dialog = card;
    }

    /// <summary>Answers the open question with 取消 (Esc does this).</summary>
    public static bool Cancel()
    {
        if (!IsOpen || s_answer is not { } answer) return false;
        answer(false);
        return true;
    }

    /// <summary>Forgets the question of an engine that has ended.</summary>
    internal static void ResetForTests()
    {
        s_dialog = null;
        s_answer = null;
        s_engine = null;
    }
}
