/*
 * Checks which object receives a pointer press, move, release or drag when UI and world objects
 * overlap. The tests place buttons, images and sometimes a world collider under known screen
 * points, move or press the pointer there through the host, and compare click lists and recorder
 * components with what should have arrived. The coordinates assume the default scene of 1080 by
 * 1920, with its centre at (540, 960) and y counted upwards. Pointer input is queued, so frames
 * have to be stepped between an action and its check.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Counts the mouse messages sent to a world object through its collider, so zero means that
    /// the UI kept the press to itself.
    /// </summary>
    private sealed class PressRecorder : Behaviour
    {
        public int Downs;
        public int Ups;

        protected internal override void OnMouseDown() => Downs++;

        protected internal override void OnMouseUp() => Ups++;
    }

    private sealed class EventRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 DragTotal;

        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        /// <summary>
        /// Also checks that the event data already reports a drag when OnBeginDrag runs; if it did
        /// not, the different entry would fail the comparison.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Events.Add(e.IsDragging ? "begin" : "begin without dragging");

        public void OnDrag(PointerEventData e)
        {
            DragTotal += e.Delta;
            // Repeated drag messages collapse into one entry, so the expected lists do not depend
            // on the number of frames. The last entry is read without a check, which relies on
            // another event, such as the begin, being recorded first.
            if (Events[^1] != "drag") Events.Add("drag");
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>A camera over a world box at the origin, which lies under the screen centre.</summary>
    private static PressRecorder AddWorldBox()
    {
        // The camera looks at the origin from z -10, so the 2 by 2 box there appears behind the
        // middle of the screen, where the tests place their UI.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        var box = new SceneObject("Block");
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return box.AddComponent<PressRecorder>();
    }

    [Fact]
    public void A_press_on_UI_never_reaches_the_world_collider_behind_it()
    {
        using var ui = new UiScene();
        var world = AddWorldBox();
        var clicks = new List<string>();
        var button = ui.AddButton("button", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), clicks);
        var centre = new Vector2(540, 960);
        ui.Host.Step();

        ui.Host.Click(centre);
        Assert.Equal(["button"], clicks);
        Assert.Equal((0, 0), (world.Downs, world.Ups));

        // The same click is repeated with the button hidden. It now reaches the box, which shows
        // that the zeros above came from the button and not from a badly placed collider.
        button.SceneObject.SetActive(false);
        ui.Host.Click(centre);
        Assert.Equal((1, 1), (world.Downs, world.Ups));
    }

    [Fact]
    public void A_plain_panel_also_shields_the_world_but_a_group_that_does_not_block_lets_presses_through()
    {
        using var ui = new UiScene();
        var world = AddWorldBox();
        var clicks = new List<string>();
        ui.AddButton("under", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), clicks);
        // The overlay is fully transparent, yet it covers the whole screen above the button and
        // must still stop both clicks.
        var overlay = ui.AddImage("overlay", null, Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.Clear);
        overlay.RectTransform.Stretch();
        var centre = new Vector2(540, 960);
        // 150 above the centre is outside the button, whose half height is 50, but still over the
        // world box. A click at the centre thus tests the button and one at the side tests the
        // world.
        var side = new Vector2(540, 960 + 150);
        ui.Host.Step();

        ui.Host.Click(centre);
        ui.Host.Click(side);
        Assert.Empty(clicks);
        Assert.Equal(0, world.Downs);

        // A group that does not block makes its graphic invisible to presses: the centre click
        // reaches the button and only the side click reaches the box, so one press is counted
        // there.
        overlay.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        ui.Host.Click(centre);
        ui.Host.Click(side);
        Assert.Equal(["under"], clicks);
        Assert.Equal(1, world.Downs);

        overlay.RaycastTarget = true;
        overlay.SceneObject.GetComponent<CanvasGroup>()!.BlocksRaycasts = true;
        // Blocking is switched on again first, so it is the disabled graphic alone that lets this
        // click through.
        overlay.Enabled = false;
        ui.Host.Click(centre);
        Assert.Equal(["under", "under"], clicks);
    }

    [Fact]
    public void Pointer_over_UI_is_reported_for_raycast_targets_only()
    {
        using var ui = new UiScene();
        ui.AddImage("panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        var label = new SceneObject("caption", ui.Root, rectTransform: true).AddComponent<Label>();
        label.Text = "标题";
        label.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(400, 100));

        ui.Host.PointerMove(new Vector2(540, 960));
        ui.Host.Step();
        Assert.True(EventSystem.Current.IsPointerOverUI());
        // This is the middle of the label, 100 below the top edge of 1920. A label shown under the
        // pointer does not count as UI here, while the image does.
        ui.Host.PointerMove(new Vector2(540, 1820));
        ui.Host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());
        ui.Host.PointerMove(new Vector2(10, 10));
        ui.Host.Step();
        Assert.False(EventSystem.Current.IsPointerOverUI());
    }

    [Fact]
    public void Higher_sorting_order_canvas_takes_the_press_first()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var popupCanvas = new SceneObject("Popup", rectTransform: true);
        popupCanvas.AddComponent<Canvas>().SortingOrder = 10;
        // The popup button is created before the one it overlaps, so only the higher sorting order
        // of its canvas can put it in front.
        ui.AddButton("popup", popupCanvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), clicks);
        ui.AddButton("screen", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), clicks);
        ui.Host.Step();

        ui.Host.Click(new Vector2(540, 960));
        popupCanvas.SetActive(false);
        ui.Host.Click(new Vector2(540, 960));
        Assert.Equal(["popup", "screen"], clicks);
    }

    [Theory]
    [InlineData(8f, new[] { "down", "up", "click" })]
    [InlineData(40f, new[] { "down", "begin", "drag", "up", "click", "end" })]
    public void Drags_begin_past_the_threshold_and_bubble_to_the_handler(float distance, string[] expected)
    {
        using var ui = new UiScene();
        var target = ui.AddImage("target", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
        var recorder = target.SceneObject.AddComponent<EventRecorder>();
        // The child has no handlers of its own. Pressing it must pass the events up to the
        // recorder on its parent.
        var child = ui.AddImage("child", target.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        ui.Host.Step();

        var from = UiScene.Centre(child);
        // A move of 8 stays below the drag threshold and remains a click. One of 40 starts a drag;
        // the release still clicks, because it lands on the same 300 wide target that took the
        // press.
        ui.Host.Drag(from, from + new Vector2(distance, 0), moveFrames: 4);

        Assert.Equal(expected, recorder.Events);
        // A quarter of the way is not reported as drag movement, so a drag of 40 adds up to 30.
        if (recorder.Events.Contains("drag")) Assert.Equal(distance * 3 / 4, recorder.DragTotal.X, 3);
    }

    [Fact]
    public void A_drag_taken_by_another_object_cancels_the_press_and_the_click()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var area = ui.AddImage("area", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        var drags = area.SceneObject.AddComponent<EventRecorder>();
        var button = ui.AddButton("button", area.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), clicks);
        ui.Host.Step();

        var from = UiScene.Centre(button);
        ui.Host.PointerDown(from);
        ui.Host.Step();
        Assert.True(button.IsPointerDown);
        // Moving up by 30 stays inside the button, whose half height is 50. The press is therefore
        // dropped because the area behind took over the drag, not because the pointer left.
        ui.Host.PointerMove(from + new Vector2(0, 30));
        ui.Host.Step();
        Assert.False(button.IsPointerDown);
        ui.Host.PointerUp(from);
        ui.Host.Step();

        // The release is back on the button and still gives no click. The area records no "down"
        // or "up" either, since the press belonged to the button.
        Assert.Empty(clicks);
        Assert.Equal(["begin", "drag", "end"], drags.Events);
    }

    [Fact]
    public void Selectable_tints_its_target_graphic_by_state()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.AddButton("button", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200), clicks);
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 1);
        button.Colors = new ColorBlock(new Color(1, 1, 1), new Color(0.5f, 1, 1), new Color(0, 1, 1), new Color(1, 1, 1, 0.5f));
        var over = new Vector2(540, 960);
        var away = new Vector2(100, 100);
        // Single throws unless exactly one command is drawn, so this also checks that nothing but
        // the tinted image appears.
        Color Drawn() => ui.Drawn().Single().Color;

        ui.Host.PointerMove(away);
        ui.Host.Step();
        Assert.Equal(new Color(1, 0.5f, 1), Drawn());
        ui.Host.PointerMove(over);
        ui.Host.Step();
        // The tint is multiplied into the image's own colour channel by channel: highlighted (0.5,
        // 1, 1) times (1, 0.5, 1) gives (0.5, 0.5, 1). Pressed gives (0, 0.5, 1) in the same way.
        Assert.Equal(new Color(0.5f, 0.5f, 1), Drawn());
        ui.Host.PointerDown(over);
        ui.Host.Step();
        Assert.Equal(new Color(0, 0.5f, 1), Drawn());
        ui.Host.PointerMove(away);
        ui.Host.Step();
        // The button is still held, but with the pointer off it the normal tint returns.
        Assert.Equal(new Color(1, 0.5f, 1), Drawn());
        ui.Host.PointerUp(away);
        ui.Host.Step();
        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(new Color(1, 0.5f, 1, 0.5f), Drawn());
    }
    /// <summary>
    /// Presses and releases queued within one frame, as a window's event queue delivers a touchpad tap or a fast
    /// player's clicks: each is handled where it happened, in order.
    /// </summary>
    [Theory]
    [InlineData("press and release", new[] { "left down", "left up" }, new[] { "left" })]
    [InlineData("three clicks", new[] { "left down", "left up", "left down", "left up", "left down", "left up" }, new[] { "left", "left", "left" })]
    [InlineData("a click on each button", new[] { "left down", "left up", "right down", "right up" }, new[] { "left", "right" })]
    [InlineData("pressed on one, released on the other", new[] { "left down", "right up" }, new string[0])]
    [InlineData("pressed and released off the buttons, then a click", new[] { "off down", "off up", "right down", "right up" }, new[] { "right" })]
    public void Every_press_and_release_queued_in_one_frame_is_handled_where_it_happened(string what, string[] events, string[] expectedClicks)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        ui.AddButton("left", null, new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(150, 150), clicks);
        ui.AddButton("right", null, new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(150, 150), clicks);
        var places = new Dictionary<string, Vector2>
        {
            ["left"] = new(340, 960),
            ["right"] = new(740, 960),
            ["off"] = new(540, 300),
        };
        ui.Host.Step();

        // The whole sequence is added to the input state in one callback, so it belongs to a
        // single frame. Keeping only the last position or state of that frame would lose clicks or
        // put them in the wrong place.
        ui.Host.Backend.Enqueue(s =>
        {
            for (var i = 0; i < events.Length; i++)
            {
                // "left down" splits into the place "left", looked up above, and the action
                // "down". Each event gets a time one millisecond after the one before.
                var (place, action) = (events[i].Split(' ')[0], events[i].Split(' ')[1]);
                s.AddPointerEvent(new PointerEvent(places[place], action == "down", i * 0.001));
            }
        });
        ui.Host.Step(2);

        Assert.True(expectedClicks.SequenceEqual(clicks), $"{what}: clicked [{string.Join(", ", clicks)}]");
        // Each sequence ends with a release, so no press may be left held once the events are
        // handled.
        Assert.False(ui.Loop.Input.PointerHeld);
    }
}
