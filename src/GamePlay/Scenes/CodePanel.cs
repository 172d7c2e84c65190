/*
 * Builds a dimmed overlay with a card on it: a code field, a board preview, a status line and two
 * buttons. All of the behaviour lies in the CodeEntry component, which Build puts on the owner,
 * wires to the parts it drives and returns to the caller. The component sits outside the panel's
 * own object, so hiding the panel does not switch off its controller.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>The panel for a typed or pasted layout code, over the screen that opens it (see <see cref="CodeEntry"/>).</summary>
public static class CodePanel
{
    public static readonly Vector2 CardSize = new(820, 900);
    public const float PreviewHeight = 300;

    /// <summary>Builds the panel, hidden, on <paramref name="canvas"/>, with its controller on <paramref name="owner"/>.</summary>
    public static CodeEntry Build(RectTransform canvas, SceneObject owner)
    {
        var root = Ui.Stretched("Code Panel", canvas);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Code Card", root, Anchor.Center, Vector2.Zero, CardSize, Look.StageBackground);
        LocalText.Bind(Ui.Label("Title", card.Transform, Anchor.TopCenter, new Vector2(0, -80), new Vector2(760, 100), "", Look.LargeSize), () => Texts.Get("code.enter"));

        var box = Ui.Panel("Code Field", card.Transform, Anchor.TopCenter, new Vector2(0, -200), new Vector2(560, 100), Look.ButtonFill, 20);
        var field = box.SceneObject.AddComponent<InputField>();
        var text = Ui.Label("Text", box.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, "", Look.LargeSize);
        text.RectTransform().Stretch(20, 0, 20, 0);
        var placeholder = Ui.Label("Placeholder", box.Transform, Anchor.Center, Vector2.Zero, Vector2.Zero, "", Look.BodySize, color: Look.TextDim);
        placeholder.RectTransform().Stretch(20, 0, 20, 0);
        LocalText.Bind(placeholder, () => Texts.Get("code.placeholder"));
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 16;

        // The preview keeps the 4 to 5 shape of the board: 300 high gives 240 wide, and the frame
        // adds 10 units on every side. Its centre at -290 - 150 = -440 puts the frame between 280
        // and 600 below the card's top, clear of the field above and the status line below.
        var frame = Ui.Panel("Preview Frame", card.Transform, Anchor.TopCenter, new Vector2(0, -290 - PreviewHeight / 2), new Vector2(PreviewHeight * 0.8f + 20, PreviewHeight + 20), Look.BoardFrame, 16);
        var preview = Ui.Element("Preview", frame.Transform, Anchor.Center, Vector2.Zero, new Vector2(PreviewHeight * 0.8f, PreviewHeight));
        var status = Ui.Label("Code Status", card.Transform, Anchor.BottomCenter, new Vector2(0, 230), new Vector2(760, 70), "", Look.BodySize, color: Look.Exit);

        // Added before the buttons, since they take its Close and Play as their actions.
        var entry = owner.AddComponent<CodeEntry>();
        var cancel = Ui.Button("Code Cancel", card.Transform, Anchor.BottomCenter, new Vector2(-170, 100), new Vector2(300, Look.ButtonHeight), "", entry.Close);
        LocalText.Bind(cancel, "common.cancel");
        var start = Ui.Button("Code Start", card.Transform, Anchor.BottomCenter, new Vector2(170, 100), new Vector2(300, Look.ButtonHeight), "", entry.Play, primary: true);
        LocalText.Bind(start, "code.start");

        entry.panel = root.SceneObject;
        entry.field = field;
        entry.status = status;
        entry.start = start;
        entry.preview = preview;
        root.SceneObject.SetActive(false);
        // This frame is the layout's, not the preview panel above.
        Ui.Layout(canvas, frame => Ui.PlaceCard(card.RectTransform(), frame, CardSize));
        return entry;
    }
}
