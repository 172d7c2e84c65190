/*
 * Builds the object tree of an alert dialog in code and registers its root as a resource. Register
 * lays out the background, panel and button row, using AddLabel and AddButton for the repeated
 * parts. The object names are a contract with AlertDialogView, which looks its controls up by
 * paths such as Panel/ButtonGroup/Confirm, so renaming or moving an object means changing the path
 * there as well.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The template "AlertDialog": a dimming background that catches clicks, and a panel with title, message and three buttons.</summary>
public static class AlertDialogTemplate
{
    /// <summary>
    /// Must equal the name in the UI attribute on AlertDialogView.
    /// </summary>
    public const string Path = "AlertDialog";

    private static readonly Color PanelColor = Color.FromBytes(250, 250, 250);
    private static readonly Color ButtonColor = Color.FromBytes(66, 133, 244);
    private static readonly Color TextColor = Color.FromBytes(33, 33, 33);

    /// <summary>Builds the template and registers it at <see cref="Path"/>; needs a running engine.</summary>
    public static SceneObject Register()
    {
        var root = SceneObject.CreateTemplate(Path, rectTransform: true);
        root.RectTransform.Stretch();

        var background = SceneObject.CreateTemplate("Background", root.Transform, rectTransform: true);
        background.RectTransform.Stretch();
        background.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        // Gives the view a button to bind as OutsideButton; it has no listener until the view adds
        // one for dialogs that cancel on outside clicks.
        background.AddComponent<Button>();

        var panel = SceneObject.CreateTemplate("Panel", root.Transform, rectTransform: true);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 560));
        panel.AddComponent<Image>().Color = PanelColor;

        AddLabel("Title", panel, new Vector2(0, 200), new Vector2(780, 90), 52);
        var content = AddLabel("Content", panel, new Vector2(0, 30), new Vector2(780, 230), 40);
        // Only the message is set to wrap; the title and the button captions keep the label's
        // default.
        content.Wrap = true;

        var group = SceneObject.CreateTemplate("ButtonGroup", panel.Transform, rectTransform: true);
        group.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(780, 110));
        // Centres lie 260 apart and each button is 240 wide, which leaves gaps of 20; the row
        // takes 3 × 240 + 2 × 20 = 760 of the group's 780 units.
        AddButton("Cancel", group, -260);
        AddButton("Neutral", group, 0);
        AddButton("Confirm", group, 260);

        // Registered last, so that a load by path finds the complete tree.
        Resources.Register(Path, root);
        return root;
    }

    private static Label AddLabel(string name, SceneObject parent, Vector2 position, Vector2 size, float fontSize)
    {
        var obj = SceneObject.CreateTemplate(name, parent.Transform, rectTransform: true);
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), position, size);
        var label = obj.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = TextColor;
        return label;
    }

    /// <summary>
    /// The caption is a Label on a child object, where the view's ShowButton finds it by searching
    /// the button's children.
    /// </summary>
    private static void AddButton(string name, SceneObject group, float x)
    {
        var obj = SceneObject.CreateTemplate(name, group.Transform, rectTransform: true);
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(240, 100));
        obj.AddComponent<Image>().Color = ButtonColor;
        obj.AddComponent<Button>();
        var text = SceneObject.CreateTemplate("Text", obj.Transform, rectTransform: true);
        text.RectTransform.Stretch();
        var label = text.AddComponent<Label>();
        label.FontSize = 40;
        label.Color = Color.White;
    }
}
