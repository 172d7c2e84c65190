using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// The question for a custom stage's name outside the editor (the stage list's 重命名, the stage screen's 保存): a dim,
/// a card with its title, the text field of up to <see cref="Storage.CustomStages.MaxNameLength"/> characters, a line
/// for what was refused, 取消 and the confirming button. Enter in the field confirms too, and Esc there closes the card.
/// </summary>
public static class NameCard
{
    public static readonly Vector2 CardSize = new(860, 620);

    /// <summary>
    /// Builds the card, hidden, on <paramref name="parent"/>; <paramref name="confirm"/> gets the field's text and
    /// answers false when it refused it, and the field then takes the keys again.
    /// </summary>
    public static NamePanel Build(RectTransform parent, string title, string confirmCaption, Func<string, bool> confirm)
    {
        var root = Ui.Stretched("Name Panel", parent);
        var dim = root.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Name Card", root, Anchor.Center, Vector2.Zero, CardSize, Look.StageBackground);
        Ui.Label("Name Title", card.Transform, Anchor.TopCenter, new Vector2(0, -80), new Vector2(780, 100), title, Look.LargeSize);
        var fieldBack = Ui.Panel("Name Field", card.Transform, Anchor.Center, new Vector2(0, 50), new Vector2(760, 120), Look.ButtonFill);
        var field = fieldBack.SceneObject.AddComponent<InputField>();
        var text = Ui.Label("Text", fieldBack.Transform, Anchor.Center, Vector2.Zero, new Vector2(720, 110), "", Look.BodySize, TextAnchor.MiddleLeft);
        text.Fit = false;
        text.RectTransform().Stretch(30, 0, 30, 0);
        field.TextComponent = text;
        field.CharacterLimit = Storage.CustomStages.MaxNameLength;
        var notice = Ui.Label("Name Notice", card.Transform, Anchor.Center, new Vector2(0, -60), new Vector2(780, 80), "", Look.SmallSize, color: Look.Exit);
        var buttons = Ui.Element("Name Buttons", card.Transform, Anchor.BottomCenter, new Vector2(0, 100), new Vector2(860, Look.ButtonHeight));
        var row = Ui.ButtonRow("Name Button Row", buttons, new Vector2(340, Look.ButtonHeight), 40);
        var panel = root.SceneObject.AddComponent<NamePanel>();
        Ui.RowButton(row, "Name Cancel", Texts.Get("common.cancel"), panel.Close);
        void Confirm(string name)
        {
            if (!confirm(name) && panel.IsOpen) field.ActivateInputField();
        }
        Ui.RowButton(row, "Name Confirm", confirmCaption, () => Confirm(field.Text), primary: true);
        var submitted = false;
        field.OnSubmit.AddListener(name =>
        {
            submitted = true;
            Confirm(name);
        });
        // The field takes Esc before the screen sees it, ending its edit: that closes the card, as Esc does elsewhere.
        // A press outside the field ends the edit too, and leaves the card open.
        field.OnEndEdit.AddListener(_ =>
        {
            if (submitted) submitted = false;
            else if (!Input.GetMouseButtonDown(0) && panel.IsOpen) panel.Close();
        });
        panel.field = field;
        panel.notice = notice;
        root.SceneObject.SetActive(false);
        if (parent.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
            Ui.Layout(canvas.SceneObject.RectTransform, frame => Ui.PlaceCard(card.RectTransform(), frame, CardSize));
        return panel;
    }
}
