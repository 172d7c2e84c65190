/*
 * Checks a drop-down's value, caption, option list and copying, both through its properties and
 * through simulated clicks and keys. Picker builds the control with its caption parts and records
 * each value event, and ListLabels finds the rows of the list that opens as a separate object
 * under the UI root. Tests of the open list click the control, read the rows' screen rectangles
 * and then act on them. Screen rectangles count y up from the bottom, so a row further down has a
 * smaller y.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DropdownTests
{
    /// <summary>A drop-down of 400 × 80 units with a caption label and image, recording its value events.</summary>
    private sealed class Picker
    {
        /// <summary>
        /// The caption label and image are assigned before the options are added, because adding
        /// refreshes them. The listener is attached last, so Values holds only events raised after
        /// construction. With no options given, the control starts empty.
        /// </summary>
        public Picker(UiScene ui, Vector2 position, params string[] options)
        {
            var background = ui.AddImage("picker", null, new Vector2(0.5f, 0.5f), position, new Vector2(400, 80));
            Dropdown = background.SceneObject.AddComponent<Dropdown>();
            var caption = new SceneObject("Caption", background.Transform, rectTransform: true);
            caption.RectTransform.Stretch();
            Caption = caption.AddComponent<Label>();
            var picture = new SceneObject("Picture", background.Transform, rectTransform: true);
            picture.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
            Picture = picture.AddComponent<Image>();
            Dropdown.CaptionText = Caption;
            Dropdown.CaptionImage = Picture;
            Dropdown.AddOptions(options);
            Dropdown.OnValueChanged.AddListener(Values.Add);
        }

        public Dropdown Dropdown { get; }
        public Label Caption { get; }
        public Image Picture { get; }
        public List<int> Values { get; } = new();
    }

    /// <summary>
    /// With three options the valid values are 0 to 2, so 9 becomes 2 and -3 becomes 0. An event
    /// carries the clamped value and is raised only if that differs from the current one, hence
    /// none for -3, which lands on the starting value 0.
    /// </summary>
    [Theory]
    [InlineData(2, 2, new[] { 2 })]
    [InlineData(9, 2, new[] { 2 })]
    [InlineData(-3, 0, new int[0])]
    [InlineData(0, 0, new int[0])]
    public void Setting_the_value_clamps_it_and_raises_only_a_change(int set, int expected, int[] events)
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "简单", "普通", "困难");
        ui.Host.Step();
        p.Dropdown.Value = set;
        // Setting the same value again must add no second event, even when the raw input is out of
        // range.
        p.Dropdown.Value = set;
        Assert.Equal(expected, p.Dropdown.Value);
        Assert.Equal(new[] { "简单", "普通", "困难" }[expected], p.Caption.Text);
        Assert.Equal(events, p.Values);
    }

    [Fact]
    public void Without_options_the_value_stays_zero_and_the_caption_is_empty()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero);
        ui.Host.Step();
        // There is no option to clamp to, so the value stays at 0 without an event, and the
        // picture is switched off as there is no sprite to show.
        p.Dropdown.Value = 4;
        Assert.Equal(0, p.Dropdown.Value);
        Assert.Equal("", p.Caption.Text);
        Assert.False(p.Picture.Enabled);
        Assert.Empty(p.Values);
    }

    [Fact]
    public void Set_value_without_notify_changes_value_and_caption_silently()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "a", "b", "c");
        ui.Host.Step();
        // The index is clamped as in the normal setter, from 7 to 2, and the caption follows at
        // once; only the event is left out.
        p.Dropdown.SetValueWithoutNotify(7);
        Assert.Equal(2, p.Dropdown.Value);
        Assert.Equal("c", p.Caption.Text);
        Assert.Empty(p.Values);
    }

    [Fact]
    public void Direct_option_edits_leave_the_caption_until_a_refresh_and_the_add_and_clear_calls_refresh()
    {
        using var ui = new UiScene();
        var sprite = Sprite.FromTexture(new Texture2D(4, 4));
        var p = new Picker(ui, Vector2.Zero);
        ui.Host.Step();
        // Options is a plain list to its callers, so the control does not notice this change until
        // RefreshShownValue or another refreshing call runs.
        p.Dropdown.Options.Add(new OptionData("direct", sprite));
        Assert.Equal("", p.Caption.Text);
        p.Dropdown.RefreshShownValue();
        Assert.Equal("direct", p.Caption.Text);
        Assert.Same(sprite, p.Picture.Sprite);
        Assert.True(p.Picture.Enabled);

        p.Dropdown.Options[0] = new OptionData("replaced");
        Assert.Equal("direct", p.Caption.Text);
        // AddOptions appends and then refreshes, which also brings in the earlier replacement at
        // index 0. That option has no sprite, so the picture is disabled.
        p.Dropdown.AddOptions([new OptionData("x"), new OptionData(sprite)]);
        Assert.Equal("replaced", p.Caption.Text);
        Assert.False(p.Picture.Enabled);

        p.Dropdown.Value = 2;
        Assert.Equal("", p.Caption.Text);
        Assert.Same(sprite, p.Picture.Sprite);
        // Clearing moves the value from 2 back to 0 without an event, so the only one recorded is
        // the 2 set above.
        p.Dropdown.ClearOptions();
        Assert.Equal(0, p.Dropdown.Value);
        Assert.Equal("", p.Caption.Text);
        Assert.Null(p.Picture.Sprite);
        Assert.Equal([2], p.Values);
    }

    /// <summary>
    /// Collects the row labels from top to bottom, or returns an empty array when no list is open.
    /// The list is looked up by the name "picker List", made from the name Picker gives its object,
    /// among the direct children of the root. Each label's parent is its row.
    /// </summary>
    private static Label[] ListLabels(UiScene ui)
    {
        var labels = new List<Label>();
        foreach (var t in ui.Root.Children)
            if (t.SceneObject.Name == "picker List" && t.SceneObject.ActiveSelf) t.SceneObject.GetComponentsInChildren(labels);
        return labels.ToArray();
    }

    [Fact]
    public void A_click_opens_a_list_below_with_a_row_per_option_and_the_picked_row_marked()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "简单", "普通", "困难");
        p.Dropdown.Value = 1;
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(p.Dropdown));
        Assert.True(p.Dropdown.IsExpanded);

        var own = p.Dropdown.SceneObject.RectTransform.GetScreenRect();
        var rows = ListLabels(ui);
        Assert.Equal(["简单", "普通", "困难"], rows.Select(l => l.Text));
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i].Transform.Parent!.SceneObject.RectTransform.GetScreenRect();
            Assert.Equal(own.Height, row.Height, 3);
            Assert.Equal(own.Width, row.Width, 3);
            // The first row's top touches the control's bottom edge and each next row is one
            // height lower. Here the control's bottom is at 960 - 40 = 920, so the row tops are at
            // 920, 840 and 760.
            Assert.Equal(own.Y - i * own.Height, row.YMax, 3);
        }
        // The row's background colour marks the current value: row 1 must differ, while rows 0 and
        // 2 share the plain colour.
        var marks = rows.Select(l => l.Transform.Parent!.SceneObject.GetComponent<Image>()!.Color).ToArray();
        Assert.NotEqual(marks[0], marks[1]);
        Assert.Equal(marks[0], marks[2]);
        var drawn = ui.Drawn();
        // The last command is the last row's text, which shows that the list is drawn over
        // everything else in the scene.
        Assert.Equal(DrawKind.Text, drawn[^1].Kind);
        Assert.Equal("困难", drawn[^1].Text);
    }

    [Fact]
    public void A_row_click_picks_its_option_and_closes_the_list()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "a", "b", "c");
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(p.Dropdown));
        var row = ListLabels(ui)[2].Transform.Parent!.SceneObject.RectTransform.GetScreenRect();
        ui.Host.Click(row.Center);

        Assert.False(p.Dropdown.IsExpanded);
        Assert.Equal(2, p.Dropdown.Value);
        Assert.Equal("c", p.Caption.Text);
        Assert.Equal([2], p.Values);
        Assert.Empty(ListLabels(ui));
        // ListLabels skips inactive objects, so this separate check proves that the list has left
        // the root and was not just hidden.
        Assert.DoesNotContain(ui.Root.Children, t => t.SceneObject.Name == "picker List");
    }

    [Theory]
    [InlineData("outside")]
    [InlineData("escape")]
    [InlineData("dropdown")]
    public void The_list_closes_without_a_pick(string how)
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "a", "b");
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(p.Dropdown));
        Assert.True(p.Dropdown.IsExpanded);
        switch (how)
        {
            // This point is near the top left corner, away from both the control and its rows.
            case "outside": ui.Host.Click(new Vector2(5, 1900)); break;
            case "escape": ui.Host.PressKey(KeyCode.Escape); break;
            // A click on the control itself must close the list and not open it again with the
            // same click.
            default: ui.Host.Click(UiScene.Centre(p.Dropdown)); break;
        }
        Assert.False(p.Dropdown.IsExpanded);
        Assert.Empty(ListLabels(ui));
        Assert.Empty(p.Values);
    }

    [Fact]
    public void A_press_that_closes_the_list_goes_no_further_but_the_next_one_does()
    {
        using var ui = new UiScene();
        // The control sits high and the button far below it, at y = 360, so the two open rows,
        // which end at y = 1060, do not cover the button. The first click is therefore swallowed
        // by the closing of the list and not by a row.
        var p = new Picker(ui, new Vector2(0, 300), "a", "b");
        var clicks = new List<string>();
        var button = ui.AddButton("below", null, new Vector2(0.5f, 0.5f), new Vector2(0, -600), new Vector2(300, 100), clicks);
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(p.Dropdown));

        ui.Host.Click(UiScene.Centre(button));
        Assert.False(p.Dropdown.IsExpanded);
        Assert.Empty(clicks);

        ui.Host.Click(UiScene.Centre(button));
        Assert.Single(clicks);
    }

    [Fact]
    public void Without_room_below_the_list_opens_above()
    {
        using var ui = new UiScene();
        // The control spans y 20 to 100, and three rows of 80 need 240 below it. The list
        // therefore stands on the control's top edge with the rows still in order from the top, so
        // the first row's top is at 100 + 240 = 340.
        var p = new Picker(ui, new Vector2(0, -900), "a", "b", "c");
        ui.Host.Step();
        p.Dropdown.Show();
        var own = p.Dropdown.SceneObject.RectTransform.GetScreenRect();
        var first = ListLabels(ui)[0].Transform.Parent!.SceneObject.RectTransform.GetScreenRect();
        Assert.Equal(own.YMax + 3 * own.Height, first.YMax, 3);
    }

    [Fact]
    public void A_disabled_dropdown_does_not_open_on_click()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "a");
        p.Dropdown.Interactable = false;
        ui.Host.Step();
        ui.Host.Click(UiScene.Centre(p.Dropdown));
        Assert.False(p.Dropdown.IsExpanded);
    }

    [Fact]
    public void An_instantiated_dropdown_copies_options_value_and_captions_with_an_empty_event()
    {
        using var ui = new UiScene();
        var p = new Picker(ui, Vector2.Zero, "a", "b", "c");
        p.Dropdown.Value = 1;
        ui.Host.Step();
        var copy = SceneObject.Instantiate(p.Dropdown, ui.Root);

        Assert.Equal(1, copy.Value);
        Assert.Equal(["a", "b", "c"], copy.Options.Select(o => o.Text));
        Assert.NotSame(p.Dropdown.Options, copy.Options);
        // The caption reference must point to the label inside the copy; otherwise the copy would
        // write into the source's caption.
        Assert.Equal(copy.SceneObject, copy.CaptionText!.SceneObject.Transform.Parent!.SceneObject);
        Assert.Equal(0, copy.OnValueChanged.ListenerCount);
        // Changing an option's text and removing an option test two levels: the copy has its own
        // list and its own option objects.
        copy.Options[1].Text = "changed";
        copy.Options.RemoveAt(0);
        Assert.Equal(["a", "b", "c"], p.Dropdown.Options.Select(o => o.Text));
    }
}
