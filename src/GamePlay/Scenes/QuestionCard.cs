using Engine.Core;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// The question that <see cref="Confirmation"/> asks, in the game's own look: a dim over the whole window, and a card
/// in the colour theme's colour with the question and the game's 取消 and 确定 buttons, on a canvas above every
/// screen's. A click on the dim, outside the card, answers 取消.
/// </summary>
public static class QuestionCard
{
    public const string RootName = "Question";
    public const int CanvasOrder = 1000;
    public static readonly Vector2 CardSize = new(860, 520);
    public static readonly Vector2 MessageSize = new(780, 240);
    public static readonly Vector2 AnswerSize = new(320, Look.ButtonHeight);
    public const float AnswerSpacing = 40;
    public const float AnswerBottom = 110;

    /// <summary>Shows the question; <paramref name="answer"/> gets true for 确定 and false for 取消 or a click outside.</summary>
    public static SceneObject Build(string message, string cancel, string confirm, Action<bool> answer)
    {
        var canvas = Ui.Canvas(RootName, CanvasOrder);
        var dim = Ui.Stretched("Question Dim", canvas);
        dim.SceneObject.AddComponent<Image>().Color = Look.Dim;
        dim.SceneObject.AddComponent<ClickAway>().clicked = () => answer(false);
        // The card is the dim's sibling, so that a click on the card itself does not count as a click outside.
        var card = Ui.Panel("Question Card", canvas, Anchor.Center, Vector2.Zero, CardSize, Store.CurrentColor).Transform;
        Ui.Label("Message", card, Anchor.TopCenter, new Vector2(0, -40 - MessageSize.Y / 2), MessageSize, message, Look.BodySize);
        var x = (AnswerSize.X + AnswerSpacing) / 2;
        Ui.Button("Cancel", card, Anchor.BottomCenter, new Vector2(-x, AnswerBottom), AnswerSize, cancel, () => answer(false));
        Ui.Button("Confirm", card, Anchor.BottomCenter, new Vector2(x, AnswerBottom), AnswerSize, confirm, () => answer(true), primary: true);
        // Placed at once: a click may come in the very frame the question opens.
        Ui.Layout(canvas, frame => Ui.PlaceCard((RectTransform)card, frame, CardSize)).Refresh();
        return canvas.SceneObject;
    }
}
