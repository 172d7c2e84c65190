/*
 * Checks how the keyboard moves a focus ring across UI controls and activates the control it
 * surrounds. Each test lays out controls in a UiScene, feeds keys or pointer clicks through its
 * host and steps frames so that the scene can handle them. Results are then read from three
 * places: the focused control of the static EventSystem.Current, the shared list that the buttons
 * write their clicks to, and the draw commands, where the ring shows up as rectangles.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class FocusNavigationTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test, so the scene and the click list
    /// start fresh, and Dispose ends the scene afterwards.
    /// </summary>
    private readonly UiScene _ui = new();
    private readonly List<string> _clicks = new();

    public void Dispose() => _ui.Dispose();

    private void Tap(KeyCode key, bool shift = false)
    {
        // Shift goes down before the tap and comes up only after a frame has been stepped, so the
        // frame that handles the key sees both together.
        if (shift) _ui.Host.KeyDown(KeyCode.LeftShift);
        _ui.Host.TapKey(key);
        _ui.Host.Step();
        if (shift) _ui.Host.KeyUp(KeyCode.LeftShift);
        _ui.Host.Step();
    }

    private static string? Focused => EventSystem.Current.FocusedControl?.Name;

    /// <summary>Two buttons on a top row (given right one first), one below them, and a switch at the bottom.</summary>
    private Toggle Screen()
    {
        var size = new Vector2(200, 100);
        // The right button is added before the left one, so an order that merely followed creation
        // would fail the reading-order test. "Off" cannot be interacted with and must be skipped.
        _ui.AddButton("Top Right", null, new Vector2(0.5f, 1), new Vector2(200, -100), size, _clicks);
        _ui.AddButton("Top Left", null, new Vector2(0.5f, 1), new Vector2(-200, -100), size, _clicks);
        _ui.AddButton("Middle", null, new Vector2(0.5f, 0.5f), Vector2.Zero, size, _clicks);
        _ui.AddButton("Off", null, new Vector2(0.5f, 0.5f), new Vector2(0, -200), size, _clicks).Interactable = false;
        var image = _ui.AddImage("Switch", null, new Vector2(0.5f, 0), new Vector2(0, 100), size);
        var toggle = image.SceneObject.AddComponent<Toggle>();
        _ui.Host.Step();
        return toggle;
    }

    [Fact]
    public void Tab_and_the_arrows_visit_the_controls_in_reading_order_and_wrap_around()
    {
        Screen();
        Assert.Equal(["Top Left", "Top Right", "Middle", "Switch"], EventSystem.Current.FocusableControls().Select(c => c.Name));
        var seen = new List<string?>();
        // From no focus the first Tab lands on "Top Left". The fifth key wraps from "Switch" to
        // the start, and Shift+Tab then wraps back to "Switch".
        foreach (var (key, shift) in new[] { (KeyCode.Tab, false), (KeyCode.Tab, false), (KeyCode.DownArrow, false), (KeyCode.RightArrow, false), (KeyCode.Tab, false), (KeyCode.Tab, true), (KeyCode.UpArrow, false), (KeyCode.LeftArrow, false) })
        {
            Tap(key, shift);
            seen.Add(Focused);
        }
        Assert.Equal(["Top Left", "Top Right", "Middle", "Switch", "Top Left", "Switch", "Middle", "Top Right"], seen);
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void The_ring_around_a_control_at_the_windows_edge_is_drawn_inside_the_window(float x, float y)
    {
        var corner = new Vector2(x, y);
        // Shifts the button inwards by half its size, so its edges touch the window's. Corner (0,
        // 1) gives an offset of (100, -50) for a 200 by 100 button.
        _ui.AddButton("Corner", null, corner, new Vector2((0.5f - x) * 200, (0.5f - y) * 100), new Vector2(200, 100), _clicks);
        _ui.Host.Step();
        // The ring is drawn after everything else, so skipping the commands counted here leaves
        // only what the Tab added.
        var before = _ui.Drawn().Count;
        Tap(KeyCode.Tab);

        var ring = _ui.Drawn().Skip(before).Where(c => c.Kind == DrawKind.Rectangle).ToList();
        Assert.Equal("Corner", Focused);
        Assert.NotEmpty(ring);
        var window = new Rect(0, 0, _ui.Host.Backend.ScreenWidth, _ui.Host.Backend.ScreenHeight);
        Assert.All(ring, c => Assert.True(c.Destination.X >= window.X && c.Destination.Y >= window.Y && c.Destination.XMax <= window.XMax && c.Destination.YMax <= window.YMax,
            $"a ring bar at {c.Destination} leaves the window {window}"));
    }

    [Fact]
    public void Enter_and_Space_activate_the_focused_control_and_a_pointer_press_hides_the_ring()
    {
        var toggle = Screen();
        Tap(KeyCode.Tab);
        Tap(KeyCode.Return);
        // Steps back from the first control, which wraps to the switch at the end, so Space acts
        // on the toggle.
        Tap(KeyCode.Tab, shift: true);
        Tap(KeyCode.Space);
        Assert.Equal(["Top Left"], _clicks);
        Assert.True(toggle.IsOn);
        Assert.Contains(_ui.Drawn(), c => c.Kind == DrawKind.Rectangle && c.Color == Color.FromBytes(255, 214, 0, 255));
        // This point lies on none of the controls, so the press clears the focus without adding a
        // click, and the Return that follows finds nothing to activate.
        _ui.Host.Click(new Vector2(5, 5));
        Assert.Null(Focused);
        Assert.DoesNotContain(_ui.Drawn(), c => c.Kind == DrawKind.Rectangle && c.Color == Color.FromBytes(255, 214, 0, 255));
        Tap(KeyCode.Return);
        Assert.Equal(["Top Left"], _clicks);
    }

    [Fact]
    public void An_open_dialog_keeps_the_ring_on_the_controls_drawn_above_its_dim()
    {
        Screen();
        var dialog = new SceneObject("Dialog", _ui.Root, rectTransform: true);
        dialog.RectTransform.Stretch();
        var dim = new SceneObject("Dim", dialog.Transform, rectTransform: true);
        dim.RectTransform.Stretch();
        dim.AddComponent<Image>();
        // The dim is a button too, yet it must not appear among the focusable controls.
        dim.AddComponent<Button>();
        _ui.AddButton("Cancel", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(-150, 0), new Vector2(200, 100), _clicks);
        _ui.AddButton("Confirm", dialog.Transform, new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(200, 100), _clicks);
        dialog.SetActive(false);
        Tap(KeyCode.Tab);
        Assert.Equal("Top Left", Focused);
        dialog.SetActive(true);
        _ui.Host.Step();
        // Opening the dialog drops the focus from the covered "Top Left", so Return cannot click a
        // control behind the dim.
        Assert.Null(Focused);
        Tap(KeyCode.Return);
        Assert.Empty(_clicks);
        Assert.Equal(["Cancel", "Confirm"], EventSystem.Current.FocusableControls().Select(c => c.Name));
        // With nothing focused, stepping backwards starts at the last control, "Confirm".
        Tap(KeyCode.Tab, shift: true);
        Tap(KeyCode.Return);
        Assert.Equal(["Confirm"], _clicks);
        dialog.SetActive(false);
        _ui.Host.Step();
        Assert.Equal(4, EventSystem.Current.FocusableControls().Count);
    }

    [Fact]
    public void A_field_that_holds_the_keyboard_keeps_the_keys_from_the_ring()
    {
        Screen();
        var fieldImage = _ui.AddImage("Field", null, new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(400, 100));
        var field = fieldImage.SceneObject.AddComponent<InputField>();
        _ui.Host.Step();
        // The click gives the field the keyboard. That is separate from the ring's focus, which
        // stays null even after Tab.
        _ui.Host.Click(UiScene.Centre(field));
        Tap(KeyCode.Tab);
        Assert.Null(Focused);
    }
}
