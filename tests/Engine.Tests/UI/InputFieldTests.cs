/*
 * Checks the text field: focus, caret, editing keys, character limit, paste, input method
 * composition, events and cloning. Each test builds one or two fields in its own UiScene, drives
 * them through the host's keys, typed text and clicks, and compares the text, the caret and a
 * recorded list of events. What is visible, such as the caret and the composition underline, is
 * read back from the draw commands and compared with widths from the backend's text measurer. A
 * frame must be stepped after building a field, before clicks or keys are sent to it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>A field with a background image, a left-aligned text label and a placeholder, recording its events.</summary>
    private sealed class Field
    {
        /// <summary>
        /// Builds the parts as a scene would: the input sits on the background image, and the two
        /// labels are children stretched over it. The label is left-aligned at size 40, and the
        /// caret tests measure text at that same size to work out positions.
        /// </summary>
        public Field(UiScene ui, string name, Vector2 position)
        {
            var background = ui.AddImage(name, null, new Vector2(0.5f, 0.5f), position, new Vector2(600, 100));
            Input = background.SceneObject.AddComponent<InputField>();
            var textObject = new SceneObject("Text", background.Transform, rectTransform: true);
            textObject.RectTransform.Stretch();
            Label = textObject.AddComponent<Label>();
            Label.Alignment = TextAnchor.MiddleLeft;
            Label.FontSize = 40;
            var placeholderObject = new SceneObject("Placeholder", background.Transform, rectTransform: true);
            placeholderObject.RectTransform.Stretch();
            Placeholder = placeholderObject.AddComponent<Label>();
            Placeholder.Text = "请输入";
            Input.TextComponent = Label;
            Input.Placeholder = Placeholder;
            // The three events go into one list with a prefix each, so a test can check their
            // order as well as their number and text.
            Input.OnValueChanged.AddListener(t => Events.Add("changed " + t));
            Input.OnSubmit.AddListener(t => Events.Add("submit " + t));
            Input.OnEndEdit.AddListener(t => Events.Add("end " + t));
        }

        public InputField Input { get; }
        public Label Label { get; }
        public Label Placeholder { get; }
        public List<string> Events { get; } = new();
    }

    /// <summary>
    /// Sends the whole string in one frame. The field still raises one change event per inserted
    /// character, as the expected lists below show.
    /// </summary>
    private static void Type(UiScene ui, string text)
    {
        ui.Host.TypeText(text);
        ui.Host.Step();
    }

    [Fact]
    public void The_input_asks_for_text_only_while_a_field_holds_the_keyboard()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        Assert.False(ui.Loop.Input.WantsText);

        ui.Host.Click(UiScene.Centre(f.Input));
        Assert.True(f.Input.IsFocused && ui.Loop.Input.WantsText);

        // This point is outside the 600 by 100 field at the centre, so the press ends the edit and
        // the request for text goes with it.
        ui.Host.Click(new Vector2(20, 20));
        Assert.False(f.Input.IsFocused || ui.Loop.Input.WantsText);
    }

    [Fact]
    public void Typing_inserts_at_the_caret_and_the_editing_keys_move_and_remove()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(f.Input));
        Assert.True(f.Input.IsFocused);

        // Traced with | as the caret: "acd|", two steps left "a|cd", typed "ab|cd", End and
        // Backspace "abc|", Home and Delete "|bc", right "b|c", and the last typing gives "b世界|c".
        // The line break is dropped and raises no event.
        Type(ui, "acd");
        ui.Host.PressKey(KeyCode.LeftArrow);
        ui.Host.PressKey(KeyCode.LeftArrow);
        Type(ui, "b");
        ui.Host.PressKey(KeyCode.End);
        ui.Host.PressKey(KeyCode.Backspace);
        ui.Host.PressKey(KeyCode.Home);
        ui.Host.PressKey(KeyCode.Delete);
        ui.Host.PressKey(KeyCode.RightArrow);
        Type(ui, "世界\n");

        Assert.Equal("b世界c", f.Input.Text);
        Assert.Equal("b世界c", f.Label.Text);
        Assert.Equal(3, f.Input.CaretPosition);
        Assert.Equal(["changed a", "changed ac", "changed acd", "changed abcd", "changed abc", "changed bc", "changed b世c", "changed b世界c"], f.Events);
    }

    [Fact]
    public void Surrogate_pairs_move_and_go_as_one_character()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        f.Input.ActivateInputField();
        // The emoji takes two UTF-16 units, so the text has length 4 and the caret starts there.
        // The first step left goes to 3 and the second to 1, jumping over the whole pair. Stepping
        // right returns to 3, and Backspace removes both units.
        Type(ui, "a😀b");
        ui.Host.PressKey(KeyCode.LeftArrow);
        ui.Host.PressKey(KeyCode.LeftArrow);
        Assert.Equal(1, f.Input.CaretPosition);
        ui.Host.PressKey(KeyCode.RightArrow);
        ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("ab", f.Input.Text);
    }

    /// <summary>
    /// The limit counts UTF-16 units: with a limit of 2, "a" leaves room for one unit, so the emoji
    /// is refused whole instead of being split. A limit of 0 means no limit. The cases with a
    /// starting text also show that activation puts the caret at the end, since typing appends.
    /// </summary>
    [Theory]
    [InlineData(3, "", "abcdef", "abc")]
    [InlineData(4, "xy", "abcdef", "xyab")]
    [InlineData(2, "", "a😀", "a")]
    [InlineData(0, "x", "abcdef", "xabcdef")]
    public void Typing_stops_at_the_character_limit(int limit, string start, string typed, string expected)
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.CharacterLimit = limit;
        f.Input.Text = start;
        ui.Host.Step();
        f.Input.ActivateInputField();
        Type(ui, typed);
        Assert.Equal(expected, f.Input.Text);
    }

    [Fact]
    public void Setting_text_cuts_to_the_limit_raises_only_on_change_and_never_ends_an_edit()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        f.Input.ActivateInputField();
        f.Input.Text = "hello";
        // Setting the same text again raises nothing, and neither does SetTextWithoutNotify below.
        f.Input.Text = "hello";
        f.Input.SetTextWithoutNotify("quiet");
        // Lowering the limit cuts the text already there, "quiet" to "qui", and that cut counts as
        // a change.
        f.Input.CharacterLimit = 3;
        f.Input.Text = "abcdef";
        // Null is taken as empty text, which gives the last event, "changed " with nothing after
        // it.
        f.Input.Text = null!;

        Assert.Equal(["changed hello", "changed qui", "changed abc", "changed "], f.Events);
        Assert.True(f.Input.IsFocused);
    }

    [Fact]
    public void A_read_only_field_takes_the_focus_and_moves_the_caret_but_takes_no_edits()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.SetTextWithoutNotify("固定");
        f.Input.ReadOnly = true;
        // A clipboard with content is needed here. With an empty one, the paste below would change
        // nothing even in an editable field.
        ui.Host.Loop.Input.Clipboard = new FakeClipboard("pasted");
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(f.Input));
        Type(ui, "x");
        ui.Host.PressKey(KeyCode.Backspace);
        ui.Host.PressKey(KeyCode.Home);
        ui.Host.PressKey(KeyCode.Delete);
        // Control stays down while V is pressed, which makes the key a paste. The read-only field
        // must ignore it just as it ignores typing, Backspace and Delete, while Home still moves
        // the caret to 0.
        ui.Host.KeyDown(KeyCode.LeftControl);
        ui.Host.PressKey(KeyCode.V);

        Assert.True(f.Input.IsFocused);
        Assert.Equal(0, f.Input.CaretPosition);
        Assert.Equal("固定", f.Input.Text);
        Assert.Empty(f.Events);
    }

    [Fact]
    public void Ctrl_V_pastes_the_clipboard_at_the_caret_without_line_breaks_up_to_the_limit()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.Text = "[]";
        f.Input.CharacterLimit = 6;
        ui.Host.Loop.Input.Clipboard = new FakeClipboard("ab\ncdef");
        ui.Host.Step();
        f.Input.ActivateInputField();
        // Activation leaves the caret at 2, behind the closing bracket. One step left puts it
        // between the two brackets, where the paste has to go.
        ui.Host.PressKey(KeyCode.LeftArrow);
        // V without Control pastes nothing. It types nothing either, because characters arrive as
        // typed text and not as key presses.
        ui.Host.PressKey(KeyCode.V);
        Assert.Equal("[]", f.Input.Text);

        ui.Host.KeyDown(KeyCode.RightControl);
        // The line break is dropped first, giving "abcdef". The limit of 6 less the 2 characters
        // present leaves room for 4, so "abcd" goes in.
        ui.Host.PressKey(KeyCode.V);
        Assert.Equal("[abcd]", f.Input.Text);
    }

    /// <summary>
    /// Both Enter keys submit and then end the edit, in that order. Escape and a direct call end it
    /// without a submit. A null key stands for the direct call.
    /// </summary>
    public static TheoryData<string, KeyCode?, string[]> EndingKeys => new()
    {
        { "enter", KeyCode.Return, ["submit ok", "end ok"] },
        { "keypad enter", KeyCode.KeypadEnter, ["submit ok", "end ok"] },
        { "escape", KeyCode.Escape, ["end ok"] },
        { "deactivate", null, ["end ok"] },
    };

    [Theory]
    [MemberData(nameof(EndingKeys))]
    public void An_edit_ends_once_with_the_final_text(string how, KeyCode? key, string[] expected)
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.SetTextWithoutNotify("ok");
        ui.Host.Step();
        f.Input.ActivateInputField();
        if (key is { } k) ui.Host.PressKey(k);
        else f.Input.DeactivateInputField();
        // The edit is already over here, so neither this second call nor the Return after it may
        // add another end or submit event.
        f.Input.DeactivateInputField();
        ui.Host.PressKey(KeyCode.Return);

        Assert.False(f.Input.IsFocused, how);
        Assert.Equal(expected, f.Events);
    }

    [Fact]
    public void Hiding_a_field_while_it_is_edited_ends_the_edit_with_its_text()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(f.Input));
        Type(ui, "ab");

        // Deactivating the object must end the edit as any other ending does, with the text typed
        // so far. The Backspace further down shows that the hidden field no longer receives keys.
        f.Input.SceneObject.SetActive(false);
        ui.Host.Step();

        Assert.False(f.Input.IsFocused);
        Assert.Equal(["changed a", "changed ab", "end ab"], f.Events);
        ui.Host.PressKey(KeyCode.Backspace);
        Assert.Equal("ab", f.Input.Text);
    }

    [Fact]
    public void A_press_outside_ends_the_edit_and_a_press_inside_keeps_it()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(f.Input));
        // The field is 600 wide, so 250 to the right of its centre is still inside its half width
        // of 300.
        ui.Host.Click(UiScene.Centre(f.Input) + new Vector2(250, 0));
        Assert.True(f.Input.IsFocused);
        Type(ui, "a");

        ui.Host.Click(new Vector2(10, 10));
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["changed a", "end a"], f.Events);
    }

    [Fact]
    public void Focusing_one_field_ends_the_edit_of_the_other_and_only_the_focused_one_takes_keys()
    {
        using var ui = new UiScene();
        var a = new Field(ui, "a", new Vector2(0, 300));
        var b = new Field(ui, "b", new Vector2(0, -300));
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(a.Input));
        Type(ui, "1");
        ui.Host.Click(UiScene.Centre(b.Input));
        Type(ui, "2");
        // Focusing by code must end the other field's edit just as a click does. The "3" then
        // lands behind the "1", since activation puts the caret at the end.
        a.Input.ActivateInputField();
        Type(ui, "3");

        Assert.True(a.Input.IsFocused);
        Assert.False(b.Input.IsFocused);
        Assert.Equal(["changed 1", "end 1", "changed 13"], a.Events);
        Assert.Equal(["changed 2", "end 2"], b.Events);
    }

    /// <summary>
    /// Stands for game code that polls the keyboard in its own Update, and counts the Escape
    /// presses that get through to it.
    /// </summary>
    private sealed class EscapeWatcher : Behaviour
    {
        public int Count;

        protected internal override void Update()
        {
            // The full name is needed: inside a namespace under Engine, plain Input would resolve
            // to the namespace Engine.Input before the using directives are considered.
            if (Engine.Input.Input.GetKeyDown(KeyCode.Escape)) Count++;
        }
    }

    [Fact]
    public void Escape_that_ends_an_edit_does_not_reach_the_game()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        var watcher = new SceneObject("back").AddComponent<EscapeWatcher>();
        ui.Host.Step();
        f.Input.ActivateInputField();
        // The first Escape is used up by the field that it ends. The second finds no edit in
        // progress and so reaches the watcher.
        ui.Host.PressKey(KeyCode.Escape);
        Assert.Equal(0, watcher.Count);
        ui.Host.PressKey(KeyCode.Escape);
        Assert.Equal(1, watcher.Count);
    }

    [Fact]
    public void Clicks_do_not_focus_a_field_that_is_not_interactable()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.Interactable = false;
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(f.Input));
        // Activation by code is refused as well, so a field that is not interactable cannot get
        // the keyboard by either way tried here.
        f.Input.ActivateInputField();
        Type(ui, "x");
        Assert.False(f.Input.IsFocused);
        Assert.Equal("", f.Input.Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty_and_the_field_is_not_focused()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        Assert.True(f.Placeholder.Enabled);
        // No frame is stepped between the calls and the checks from here on, so the placeholder
        // has to be right as soon as each call returns.
        f.Input.ActivateInputField();
        Assert.False(f.Placeholder.Enabled);
        f.Input.DeactivateInputField();
        Assert.True(f.Placeholder.Enabled);
        f.Input.Text = "x";
        Assert.False(f.Placeholder.Enabled);
    }

    /// <summary>
    /// The click lands the given fraction into the character that follows the first text. At 0.3
    /// into "c" the boundary before it is nearer, so the caret goes to 2; at 0.7 it goes to 3. Five
    /// widths past the start of "f" is beyond the text, and the caret stops at its end, 6.
    /// </summary>
    [Theory]
    [InlineData("ab", 0.3f, 2)]
    [InlineData("ab", 0.7f, 3)]
    [InlineData("", 0.2f, 0)]
    [InlineData("abcde", 5f, 6)]
    public void A_click_puts_the_caret_at_the_nearest_character_boundary(string before, float intoNext, int expected)
    {
        using var ui = new UiScene(1080, 1920);
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.Text = "abcdef";
        ui.Host.Step();
        var measurer = ui.Host.Backend.TextMeasurer;
        var textRect = ui.Drawn().Single(d => d.Kind == DrawKind.Text && d.Text == "abcdef").Destination;
        var left = measurer.Measure(null, before, 40).X;
        // The width of the next character is taken as the difference between two measured
        // prefixes, so it includes whatever the measurer does between neighbouring characters.
        var next = measurer.Measure(null, "abcdef".AsSpan(0, before.Length + 1), 40).X - left;
        // Draw commands are measured from the top of the screen, clicks from the bottom.
        var click = new Vector2(textRect.X + left + intoNext * next, 1920 - (textRect.Y + textRect.Height / 2));

        ui.Host.Click(click);

        Assert.True(f.Input.IsFocused);
        Assert.Equal(expected, f.Input.CaretPosition);
        // Typing a mark proves that the reported caret position is also the place where text goes
        // in.
        Type(ui, "|");
        Assert.Equal("abcdef".Insert(expected, "|"), f.Input.Text);
    }

    [Fact]
    public void The_caret_stands_after_the_caret_character_over_the_text_and_blinks_in_unscaled_time()
    {
        using var ui = new UiScene(1080, 1920);
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        f.Input.ActivateInputField();
        Type(ui, "ab世");
        ui.Host.PressKey(KeyCode.LeftArrow);
        var measurer = ui.Host.Backend.TextMeasurer;
        var textRect = ui.Drawn().Single(d => d.Kind == DrawKind.Text && d.Text == "ab世").Destination;
        var expectedX = textRect.X + measurer.Measure(null, "ab", 40).X;

        // The caret is recognised by its shape, a rectangle at most 4 wide. The cast to a nullable
        // makes "none drawn" come out as null instead of a default Rect, and more than one match
        // throws.
        Rect? Caret() => ui.Drawn().Where(d => d.Kind == DrawKind.Rectangle && d.Destination.Width <= 4).Select(d => (Rect?)d.Destination).SingleOrDefault();
        var caret = Caret();
        Assert.NotNull(caret);
        Assert.Equal(expectedX, caret.Value.X, 3);
        Assert.True(caret.Value.Y >= textRect.Y && caret.Value.YMax <= textRect.YMax);
        Assert.Equal(measurer.Measure(null, "", 40).Y, caret.Value.Height, 3);

        // Scaled time stands still from here, so a caret that still blinks must be running on
        // unscaled time. It is off after 0.55 seconds and on again after 1.05.
        ui.Host.Loop.TimeState.TimeScale = 0;
        ui.Host.StepSeconds(0.55f);
        Assert.Null(Caret());
        ui.Host.StepSeconds(0.5f);
        Assert.NotNull(Caret());
        // Ends the edit while the caret is in its visible phase, so its absence afterwards comes
        // from the lost focus and not from the blink.
        f.Input.DeactivateInputField();
        ui.Host.Step();
        Assert.Null(Caret());
    }

    /// <summary>
    /// Puts the input method's unfinished text and its cursor into the input state, as a platform
    /// backend would, and steps the frame that shows it.
    /// </summary>
    private static void Compose(UiScene ui, string composition, int cursor)
    {
        ui.Host.Backend.Enqueue(s => s.SetComposition(composition, cursor));
        ui.Host.Step();
    }

    /// <summary>
    /// Finds the caret by its exact width of 3, and the helper below finds underlines by their
    /// height of 2. A change to either drawn size must be carried over to these helpers, or they
    /// find nothing.
    /// </summary>
    private static Rect? CaretDrawn(UiScene ui) => ui.Drawn().Where(d => d.Kind == DrawKind.Rectangle && d.Destination.Width == 3).Select(d => (Rect?)d.Destination).SingleOrDefault();

    private static Rect[] Underlines(UiScene ui) => ui.Drawn().Where(d => d.Kind == DrawKind.Rectangle && d.Destination.Height == 2).Select(d => d.Destination).ToArray();

    [Fact]
    public void The_composition_shows_underlined_at_the_caret_outside_the_text_until_the_committed_text_replaces_it()
    {
        using var ui = new UiScene(1080, 1920);
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        f.Input.ActivateInputField();
        Type(ui, "ab");
        ui.Host.PressKey(KeyCode.LeftArrow);
        // Forgets the events from typing "ab", so the list shows only what the composition itself
        // raises, which must be nothing until it is committed.
        f.Events.Clear();
        var measurer = ui.Host.Backend.TextMeasurer;
        float Across(string s) => measurer.Measure(null, s, 40).X;

        // The caret stands after "a", so the label shows "a", "ni", "b" while the text stays "ab".
        // With the composition cursor at 1, the caret is drawn after "an", and the underlines run
        // from the end of "a" to the end of "ani".
        Compose(ui, "ni", 1);

        Assert.Equal(("ab", "anib"), (f.Input.Text, f.Label.Text));
        Assert.Empty(f.Events);
        var textRect = ui.Drawn().Single(d => d.Kind == DrawKind.Text && d.Text == "anib").Destination;
        var underlines = Underlines(ui);
        Assert.Equal(2, underlines.Length);
        Assert.Equal(textRect.X + Across("a"), underlines.Min(u => u.X), 3);
        Assert.Equal(textRect.X + Across("ani"), underlines.Max(u => u.XMax), 3);
        Assert.Equal(textRect.X + Across("an"), CaretDrawn(ui)!.Value.X, 3);

        // The composition is cleared and its result typed within the same frame, so the change
        // shows up as one event and no underline is left over.
        ui.Host.Backend.Enqueue(s =>
        {
            s.SetComposition("", 0);
            s.AddTypedText("你");
        });
        ui.Host.Step();

        Assert.Equal(("a你b", "a你b", 2), (f.Input.Text, f.Label.Text, f.Input.CaretPosition));
        Assert.Equal(["changed a你b"], f.Events);
        Assert.Empty(Underlines(ui));
    }

    [Fact]
    public void A_composition_reaches_only_the_focused_editable_field_and_goes_when_the_edit_ends()
    {
        using var ui = new UiScene(1080, 1920);
        var first = new Field(ui, "first", new Vector2(0, 200));
        var second = new Field(ui, "second", new Vector2(0, -200));
        ui.Host.Step();

        Compose(ui, "ni", 2);
        Assert.Equal(("", ""), (first.Label.Text, second.Label.Text));

        // The composition was sent while no field had the focus. It is kept in the input state, so
        // the field shows it once activated, without its being sent again.
        first.Input.ActivateInputField();
        ui.Host.Step();
        Assert.Equal(("ni", ""), (first.Label.Text, second.Label.Text));

        first.Input.DeactivateInputField();
        ui.Host.Step();
        Assert.Equal(("", "", ""), (first.Input.Text, first.Label.Text, second.Label.Text));
        Assert.Empty(Underlines(ui));

        // A read-only field may hold the focus, but it must not show a composition, since it could
        // not take the committed text.
        second.Input.ReadOnly = true;
        second.Input.ActivateInputField();
        ui.Host.Step();
        Assert.Equal("", second.Label.Text);
    }

    [Fact]
    public void The_input_method_is_told_where_the_caret_stands_as_it_moves_also_while_it_blinks_off()
    {
        using var ui = new UiScene(1080, 1920);
        var f = new Field(ui, "name", Vector2.Zero);
        ui.Host.Step();
        Assert.Null(ui.Host.Backend.TextInputArea);

        f.Input.ActivateInputField();
        Type(ui, "ab");
        var caret = CaretDrawn(ui);
        Assert.NotNull(caret);
        Assert.Equal(caret, ui.Host.Backend.TextInputArea);

        // The composing caret stands behind "ni", further right than before, and the area given to
        // the input method has to follow it.
        Compose(ui, "ni", 2);
        var composing = CaretDrawn(ui)!.Value;
        Assert.True(composing.X > caret.Value.X);
        Assert.Equal(composing, ui.Host.Backend.TextInputArea);

        ui.Host.Loop.TimeState.TimeScale = 0;
        // The caret is in its hidden phase now, yet the area must stay, or the input method would
        // lose its place twice in every blink.
        ui.Host.StepSeconds(0.55f);
        Assert.Null(CaretDrawn(ui));
        Assert.Equal(composing, ui.Host.Backend.TextInputArea);
    }

    [Fact]
    public void An_instantiated_field_copies_its_settings_with_empty_events_and_no_focus()
    {
        using var ui = new UiScene();
        var f = new Field(ui, "name", Vector2.Zero);
        f.Input.Text = "abc";
        f.Input.CharacterLimit = 5;
        f.Input.ReadOnly = true;
        ui.Host.Step();
        f.Input.ActivateInputField();

        var copy = SceneObject.Instantiate(f.Input, ui.Root);
        Assert.Equal("abc", copy.Text);
        Assert.Equal(5, copy.CharacterLimit);
        Assert.True(copy.ReadOnly);
        Assert.False(copy.IsFocused);
        // The copy must point at its own label, a child of the copied object. If it kept the
        // source's label, typing in one field would show in the other.
        Assert.NotSame(f.Label, copy.TextComponent);
        Assert.Equal(copy.SceneObject, copy.TextComponent!.SceneObject.Transform.Parent!.SceneObject);
        Assert.Equal(0, copy.OnValueChanged.ListenerCount);
        Assert.Equal(0, copy.OnEndEdit.ListenerCount);
        Assert.Equal(0, copy.OnSubmit.ListenerCount);
        Assert.True(f.Input.IsFocused);
    }

    /// <summary>
    /// The constructor parameter doubles as the stored state, so SetText replaces what later
    /// GetText calls return.
    /// </summary>
    private sealed class FakeClipboard(string text) : IClipboard
    {
        public string GetText() => text;

        public void SetText(string value) => text = value;
    }
}
