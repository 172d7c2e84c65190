/*
 * Drives CustomButton with simulated pointer input and checks its click, double click and long
 * press events, its grey look, its caption and its bindings. The first class puts one button in
 * the middle of a rig, logs each event into a shared list and runs 20 frames before a test acts.
 * Tests then press, release and step frames, since the timing rules depend on engine time. A
 * second class builds its own rig because it needs input shortly after the start, before those 20
 * frames would have passed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Components;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

[Collection("Engine")]
public sealed class CustomButtonTests : IDisposable
{
    private readonly UiRig _rig = new();
    private readonly CustomButton _button;
    private readonly Image _image;
    private readonly List<string> _events = new();

    public CustomButtonTests()
    {
        var obj = _rig.Element("button", new Vector2(200, 100));
        _image = obj.AddComponent<Image>();
        _image.Color = new Color(1, 0, 0, 1);
        _button = obj.AddComponent<CustomButton>();
        _button.OnSingleClick.AddListener(() => _events.Add("single"));
        _button.OnDoubleClick.AddListener(() => _events.Add("double"));
        _button.OnLongClick.AddListener(() => _events.Add("longClick"));
        // The engine time is appended to the event so that the repeat interval can be computed
        // later from the text.
        _button.OnLongPress.AddListener(() => _events.Add("longPress@" + Time.TimeSinceStart.ToString("0.00")));
        _button.OnDown.AddListener(() => _events.Add("down"));
        _button.OnUp.AddListener(() => _events.Add("up"));
        // Moves past the first 0.3 s of engine time, when a click raises the button's own OnClick
        // instead of OnSingleClick, as the routing test shows.
        _rig.Host.Step(20);
    }

    public void Dispose() => _rig.Dispose();

    private void Click()
    {
        _rig.Press(UiRig.Centre);
        _rig.Release(UiRig.Centre);
    }

    /// <summary>
    /// The given times correspond to 0.05 s per frame with one frame each for press and release: 2
    /// + 2 frames make 0.2 s and 8 + 2 make 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(2, 1)] // releases 0.2 s apart
    [InlineData(8, 0)] // releases 0.5 s apart
    public void Two_releases_close_together_make_a_double_click(int framesBetween, int doubles)
    {
        Click();
        _rig.Host.Step(framesBetween);
        Click();

        Assert.Equal(doubles, _events.Count(e => e == "double"));
        Assert.Equal(2, _events.Count(e => e == "single"));
    }

    [Fact]
    public void After_a_long_gap_the_next_release_starts_a_new_count()
    {
        Click();
        _rig.Host.Step(8);
        Click();
        _rig.Host.Step(2);
        Click();
        _rig.Host.Step(2);
        Click();

        // The releases are 0.5, 0.2 and 0.2 s apart. The second comes too late and starts a new
        // count, the third completes a double, raised before its single, and the fourth is only a
        // single because the double used up the count.
        Assert.Equal(["down", "up", "single", "down", "up", "single", "down", "up", "double", "single", "down", "up", "single"], _events);
    }

    [Fact]
    public void Holding_repeats_the_long_press_from_one_second_and_releasing_makes_one_long_click()
    {
        // Frames of 0.07 s keep every press time clear of the 1.0 s and 0.3 s boundaries.
        _rig.Host.FrameDelta = 0.07f;
        _rig.Press(UiRig.Centre);
        var down = Time.TimeSinceStart;
        _rig.Host.StepSeconds(2.2f);
        // "longPress@" has 10 characters, so e[10..] is the time. ToList runs the query now,
        // before the release adds more events.
        var presses = _events.Where(e => e.StartsWith("longPress@", StringComparison.Ordinal)).Select(e => float.Parse(e[10..]) - down).ToList();
        _rig.Release(UiRig.Centre);

        Assert.True(presses.Count >= 3, string.Join(", ", presses));
        Assert.InRange(presses[0], 0.99f, 1.08f);
        // A press needs whole frames: 1.0 s is first passed after 15 frames, at 1.05 s, and 0.3 s
        // after 5 frames, at 0.35 s. Hence the ranges around these values and not around 1.0 and
        // 0.3.
        for (var i = 1; i < presses.Count; i++) Assert.InRange(presses[i] - presses[i - 1], 0.34f, 0.36f);
        Assert.Equal(1, _events.Count(e => e == "longClick"));
    }

    [Fact]
    public void A_short_click_is_no_long_click()
    {
        _rig.Press(UiRig.Centre);
        // About half a second, which is well below the one second a long press needs.
        _rig.Host.Step(10);
        _rig.Release(UiRig.Centre);

        Assert.DoesNotContain("longClick", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("longPress", StringComparison.Ordinal));
    }

    [Fact]
    public void Moving_the_pointer_off_the_button_stops_the_long_press()
    {
        _rig.Press(UiRig.Centre);
        // Long enough for the press at about 1.0 s but short of the repeat 0.3 s later, so exactly
        // one event exists when the pointer leaves.
        _rig.Host.StepSeconds(1.1f);
        var before = _events.Count(e => e.StartsWith("longPress", StringComparison.Ordinal));
        // The button is 100 high and centred on the pointer, so an offset of 400 is clearly
        // outside it. The following 1.5 s would hold several repeats if the press went on.
        _rig.Host.PointerMove(UiRig.Centre + new Vector2(0, 400));
        _rig.Host.StepSeconds(1.5f);

        Assert.Equal(1, before);
        Assert.Equal(1, _events.Count(e => e.StartsWith("longPress", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_non_interactable_button_raises_nothing()
    {
        // Covers a long hold as well as a short click, so down and up must stay silent too.
        _button.Interactable = false;
        _rig.Press(UiRig.Centre);
        _rig.Host.StepSeconds(1.5f);
        _rig.Release(UiRig.Centre);
        _rig.Host.Step(2);
        Click();

        Assert.Empty(_events);
    }

    [Fact]
    public void Gray_shows_the_shared_grey_material_and_normal_puts_the_own_one_back()
    {
        // A material of its own, so that SetNormal has to restore this very object; falling back
        // to a default one would fail the check.
        var own = new Material(new Shader("UI/Default"), "own");
        var obj = _rig.Element("second", new Vector2(100, 100));
        var image = obj.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 1);
        image.Material = own;
        var button = obj.AddComponent<CustomButton>();
        _rig.Host.Step();

        button.SetGray(false);
        _rig.Host.Step();
        var grey = DrawnColor(image);

        Assert.Same(_rig.Host.Loop.Resources.Load<Material>("ImageGrayMaterial"), image.Material);
        Assert.Same(CustomButton.GrayMaterial, image.Material);
        Assert.False(button.Interactable);
        // The image is pure red, so equal channels in the draw command show that grey was really
        // drawn and not just that the material was swapped.
        Assert.Equal(grey.R, grey.G, 3);
        Assert.Equal(grey.G, grey.B, 3);

        button.SetNormal();
        _rig.Host.Step();
        var normal = DrawnColor(image);

        Assert.Same(own, image.Material);
        Assert.True(button.Interactable);
        Assert.True(normal.R > 0.5f && normal.G < 0.1f, normal.ToString());
    }

    [Fact]
    public void Text_goes_to_the_first_label_in_the_button()
    {
        // The fixture's button has no text component below it, and reading its caption gives an
        // empty string, not null.
        Assert.Equal("", _button.Text);
        var obj = _rig.Element("captioned", new Vector2(100, 100));
        new SceneObject("label", obj.Transform, rectTransform: true).AddComponent<Label>().Text = "开始";
        var captioned = obj.AddComponent<CustomButton>();

        Assert.Equal("开始", captioned.Text);
        captioned.Text = "继续";
        Assert.Equal("继续", obj.GetComponentInChildren<Label>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Text_is_read_from_the_label_else_the_RichLabel_and_written_to_both(bool withLabel)
    {
        var obj = _rig.Element("captioned", new Vector2(100, 100));
        var label = withLabel ? new SceneObject("label", obj.Transform, rectTransform: true).AddComponent<Label>() : null;
        if (label != null) label.Text = "开始";
        var box = new SceneObject("box", obj.Transform, rectTransform: true);
        var rich = new SceneObject("rich", box.Transform, rectTransform: true).AddComponent<RichLabel>();
        rich.Text = "<b>开局</b>";
        var captioned = obj.AddComponent<CustomButton>();

        // With both present the label wins on reading; writing reaches both, so the two texts
        // agree afterwards whatever they held before.
        Assert.Equal(withLabel ? "开始" : "<b>开局</b>", captioned.Text);
        captioned.Text = "继续";

        Assert.Equal("继续", rich.Text);
        Assert.Equal("继续", captioned.Text);
        if (label != null) Assert.Equal("继续", label.Text);
    }

    [Fact]
    public void A_command_bound_to_a_CustomButton_runs_OnSingleClick_and_a_bound_flag_shows_or_hides_it()
    {
        var factory = new BindFactory(new object());
        var runs = 0;
        var shown = new ObservableProperty<bool>(true);
        factory.BindCommand(_button, () => runs++);
        factory.Bind(_button, shown);

        // One run comes from a real pointer click and one from invoking OnSingleClick, which
        // proves that the command hangs on that event.
        Click();
        _button.OnSingleClick.Invoke();
        shown.Value = false;

        Assert.Equal(2, runs);
        Assert.False(_button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Finds the image in the last drawn frame by size alone, within 0.5 per side, and returns the
    /// first match. The image must therefore differ in size from other rectangles, as 100 by 100
    /// does from the fixture's 200 by 100, and a frame must be stepped after each change.
    /// </summary>
    private Color DrawnColor(Image image)
    {
        var rect = image.RectTransform.GetScreenRect();
        foreach (var c in _rig.Host.Backend.LastDrawList!.Commands)
            if (c.Kind == DrawKind.Rectangle && MathF.Abs(c.Destination.Width - rect.Width) < 0.5f && MathF.Abs(c.Destination.Height - rect.Height) < 0.5f) return c.Color;
        throw new InvalidOperationException("The image was not drawn.");
    }
}

[Collection("Engine")]
public sealed class CustomButtonRoutingTests
{
    [Fact]
    public void Clicks_reach_the_buttons_own_event_until_two_releases_are_far_enough_apart()
    {
        using var rig = new UiRig();
        var obj = rig.Element("early", new Vector2(200, 100));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<CustomButton>();
        var own = 0;
        var single = 0;
        button.OnClick.AddListener(() => own++);
        button.OnSingleClick.AddListener(() => single++);
        // Kept to 2 frames so that the release falls at about 0.2 s, which the assert on engine
        // time confirms.
        rig.Host.Step(2);

        rig.Press(UiRig.Centre);
        rig.Release(UiRig.Centre);
        Assert.True(Time.TimeSinceStart < 0.3f);
        Assert.Equal((1, 0), (own, single));

        // With the next press and release this puts 8 frames, about 0.4 s, between the releases.
        // That exceeds 0.3 s, so this click goes to OnSingleClick, and so does the quick one after
        // it, while OnClick stays at 1.
        rig.Host.Step(6);
        rig.Press(UiRig.Centre);
        rig.Release(UiRig.Centre);
        rig.Press(UiRig.Centre);
        rig.Release(UiRig.Centre);
        Assert.Equal((1, 2), (own, single));
    }
}
