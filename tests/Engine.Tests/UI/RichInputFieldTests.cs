/*
 * Drives an input field that shows markup as styled text, checking its caret, input composition,
 * focus and copying through simulated clicks, keys and typed text. Each test builds its own scene,
 * adds a field with its label through Add, and steps the host so that input and layout reach the
 * draw list before anything is read. Expected positions come from the backend's own text measurer
 * at size 40, the size the label has without being given one, so they follow its glyph widths and
 * not fixed pixels.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichInputFieldTests
{
    /// <summary>
    /// The field sits on the background image, which gives it an area to click, while the label
    /// lives on a stretched child and has to be assigned to TextComponent.
    /// </summary>
    private static (RichInputField Field, RichLabel Label) Add(UiScene ui, Vector2 position)
    {
        var background = ui.AddImage("rich field", null, new Vector2(0.5f, 0.5f), position, new Vector2(800, 100));
        var field = background.SceneObject.AddComponent<RichInputField>();
        var text = new SceneObject("Text", background.Transform, rectTransform: true);
        text.RectTransform.Stretch();
        var label = text.AddComponent<RichLabel>();
        label.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = label;
        return (field, label);
    }

    [Fact]
    public void Typed_markup_is_shown_styled_and_the_caret_stands_after_the_shown_character()
    {
        using var ui = new UiScene();
        var (field, label) = Add(ui, Vector2.Zero);
        var ends = new List<string>();
        field.OnEndEdit.AddListener(ends.Add);
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(field));
        ui.Host.TypeText("a<b>b</b>c");
        ui.Host.Step();
        // The caret stood after "c"; one step left puts it between "b" and "c", so two shown
        // characters, "ab", lie before it.
        ui.Host.PressKey(KeyCode.LeftArrow);

        Assert.Equal("a<b>b</b>c", field.Text);
        Assert.Equal("abc", label.GetParsedText());
        var m = ui.Host.Backend.TextMeasurer;
        var texts = ui.Drawn().Where(d => d.Kind == DrawKind.Text).ToArray();
        // The caret is recognised only by being a rectangle at most 4 wide; Single fails if no
        // such rectangle is drawn or more than one.
        var caret = ui.Drawn().Single(d => d.Kind == DrawKind.Rectangle && d.Destination.Width <= 4).Destination;
        Assert.Equal(texts[0].Destination.X + m.Measure(null, "ab", 40).X, caret.X, 3);

        ui.Host.PressKey(KeyCode.Return);
        Assert.Equal(["a<b>b</b>c"], ends);
    }

    [Fact]
    public void A_composition_in_styled_text_stands_at_the_caret_and_its_underline_under_its_own_characters()
    {
        using var ui = new UiScene();
        var (field, label) = Add(ui, Vector2.Zero);
        ui.Host.Step();
        field.ActivateInputField();
        ui.Host.TypeText("<b>a</b>c");
        ui.Host.Step();
        ui.Host.PressKey(KeyCode.LeftArrow);

        // The composition cursor 2 stands after both letters of "ni", so the caret is expected
        // after "ani" while Text stays without the composition.
        ui.Host.Backend.Enqueue(s => s.SetComposition("ni", 2));
        ui.Host.Step();

        Assert.Equal(("<b>a</b>c", "anic"), (field.Text, label.GetParsedText()));
        var m = ui.Host.Backend.TextMeasurer;
        var x = ui.Drawn().First(d => d.Kind == DrawKind.Text).Destination.X;
        // Underlines are told from the caret by their height of 2; Min and Max below allow the
        // line to be drawn in several pieces.
        var underlines = ui.Drawn().Where(d => d.Kind == DrawKind.Rectangle && d.Destination.Height == 2).Select(d => d.Destination).ToArray();
        Assert.Equal(x + m.Measure(null, "a", 40).X, underlines.Min(u => u.X), 3);
        Assert.Equal(x + m.Measure(null, "ani", 40).X, underlines.Max(u => u.XMax), 3);
        var caret = ui.Drawn().Single(d => d.Kind == DrawKind.Rectangle && d.Destination.Width == 3).Destination;
        Assert.Equal(x + m.Measure(null, "ani", 40).X, caret.X, 3);
        Assert.Equal(caret, ui.Host.Backend.TextInputArea);
    }

    [Fact]
    public void A_rich_field_and_a_plain_field_share_one_focus()
    {
        using var ui = new UiScene();
        var (rich, _) = Add(ui, new Vector2(0, 300));
        var plain = ui.AddImage("plain", null, new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(800, 100)).SceneObject.AddComponent<InputField>();
        var ends = new List<string>();
        rich.OnEndEdit.AddListener(t => ends.Add("rich " + t));
        ui.Host.Step();
        rich.ActivateInputField();
        // Activating the plain field takes the focus away from the rich one, which ends its edit
        // with empty text and so records "rich " alone.
        plain.ActivateInputField();
        Assert.False(rich.IsFocused);
        Assert.True(plain.IsFocused);
        Assert.Equal(["rich "], ends);
    }

    [Fact]
    public void An_instantiated_rich_field_copies_its_settings_with_empty_events()
    {
        using var ui = new UiScene();
        var (field, _) = Add(ui, Vector2.Zero);
        field.Text = "<b>x</b>";
        field.CharacterLimit = 9;
        // This listener exists so that a count of 0 on the copy proves that listeners are not
        // carried over.
        field.OnValueChanged.AddListener(_ => { });
        var copy = SceneObject.Instantiate(field, ui.Root);
        Assert.Equal("<b>x</b>", copy.Text);
        Assert.Equal(9, copy.CharacterLimit);
        Assert.Equal("x", copy.TextComponent!.GetParsedText());
        Assert.NotSame(field.TextComponent, copy.TextComponent);
        Assert.Equal(0, copy.OnValueChanged.ListenerCount);
    }
}
