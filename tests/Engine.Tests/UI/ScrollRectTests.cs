/*
 * Checks how a ScrollRect moves its content when it is dragged, flung, wheeled or set from code.
 * Each test builds its own ScrollView, whose scene runs an engine with one canvas, then feeds
 * pointer input through the host and steps frames before reading the result. Positions are read as
 * Y, which grows as the list scrolls towards its end. Drags have to allow for the first pointer
 * move, which starts the drag without moving the content.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 600 × 800 view centred on the screen over a 2000 tall list anchored at its top (1200 of scroll range).</summary>
    private sealed class ScrollView : IDisposable
    {
        public ScrollView(MovementType movement = MovementType.Elastic, bool inertia = true)
        {
            var view = Ui.AddImage("Scroll View", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 800));
            Scroll = view.SceneObject.AddComponent<ScrollRect>();
            var viewport = new SceneObject("Viewport", view.Transform, rectTransform: true).RectTransform.Stretch();
            var content = new SceneObject("Content", viewport, rectTransform: true).RectTransform;
            // Both anchors lie on the viewport's top edge and the pivot on the content's top, so
            // AnchoredPosition.Y reads directly as the distance scrolled: 0 at the top, 2000 - 800
            // = 1200 at the bottom, negative when pulled below the top.
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = new Vector2(0, 2000);
            Scroll.Viewport = viewport;
            Scroll.Content = content;
            Scroll.MovementType = movement;
            Scroll.Inertia = inertia;
            // Attached before the first step, so a test looks at the last entry or at a difference
            // in count, not at a total.
            Scroll.OnValueChanged.AddListener(p => Changes.Add(p));
            FirstRow = Ui.AddButton("first", content, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(600, 100), Clicks);
            Ui.Host.Step();
        }

        public UiScene Ui { get; } = new();
        public ScrollRect Scroll { get; }
        public Button FirstRow { get; }
        public List<string> Clicks { get; } = new();
        public List<Vector2> Changes { get; } = new();
        public float Y => Scroll.Content!.AnchoredPosition.Y;
        /// <summary>
        /// Half of UiScene's default 1080 × 1920 screen. The view around it covers x 240..840 and y
        /// 560..1360.
        /// </summary>
        public static Vector2 Centre => new(540, 960);

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(MovementType.Clamped, 3000f, 1200f)]
    [InlineData(MovementType.Clamped, -500f, 0f)]
    [InlineData(MovementType.Clamped, 300f, 300f)]
    [InlineData(MovementType.Unrestricted, 3000f, 3000f)]
    public void Dragging_moves_the_content_within_the_movement_limits(MovementType movement, float pull, float expected)
    {
        using var s = new ScrollView(movement, inertia: false);
        // The first step begins the drag; the content follows the other nine.
        const int moves = 10;
        // A pull of 3000 gives 3000 / 9 = 333.3 a move: the pointer travels 3333, the content is
        // asked for 3000, and Clamped stops it at 1200.
        var step = pull / (moves - 1);
        // Starting 350 from the centre, against the pull, keeps the press inside the view, which
        // reaches 400 each way.
        var from = ScrollView.Centre - new Vector2(0, MathF.Sign(pull) * 350);
        s.Ui.Host.Drag(from, from + new Vector2(0, step * moves), moveFrames: moves);
        s.Ui.Host.Step();
        Assert.Equal(expected, s.Y, 1);
    }

    [Fact]
    public void Elastic_content_stretches_past_an_end_with_resistance_and_springs_back()
    {
        using var s = new ScrollView();
        s.Ui.Host.PointerDown(ScrollView.Centre);
        s.Ui.Host.Step();
        // This small move only starts the drag, so the whole 400 of the next one counts as
        // stretch.
        s.Ui.Host.PointerMove(ScrollView.Centre - new Vector2(0, 20));
        s.Ui.Host.Step();
        s.Ui.Host.PointerMove(ScrollView.Centre - new Vector2(0, 420));
        s.Ui.Host.Step();
        // 400 past the end of an 800 tall view shows (1 - 1 / (400 * 0.55 / 800 + 1)) * 800 past it.
        Assert.Equal(-172.55f, s.Y, 0.1f);
        Assert.True(s.Scroll.VerticalNormalizedPosition > 1);

        s.Ui.Host.PointerUp(ScrollView.Centre - new Vector2(0, 420));
        s.Ui.Host.StepSeconds(1f);
        Assert.Equal(0f, s.Y, 0.5f);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Released_content_glides_on_slows_down_and_stops_inside_the_ends()
    {
        using var s = new ScrollView();
        // Four moves of 150, the first of which starts the drag, leave the content near 450, with
        // room to glide before the end at 1200.
        s.Ui.Host.Drag(ScrollView.Centre - new Vector2(0, 300), ScrollView.Centre + new Vector2(0, 300), moveFrames: 4);
        var atRelease = s.Y;
        s.Ui.Host.Step();
        var glide = s.Scroll.Velocity.Y;
        Assert.True(glide > 0, $"velocity {glide}");
        Assert.True(s.Y > atRelease);
        s.Ui.Host.Step(10);
        Assert.InRange(s.Scroll.Velocity.Y, 0.01f, glide);
        s.Ui.Host.StepSeconds(8f);
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        Assert.InRange(s.Y, atRelease, 1200.5f);
    }

    [Fact]
    public void Normalised_position_maps_the_scroll_range_and_reports_changes()
    {
        using var s = new ScrollView();
        Assert.Equal(1f, s.Scroll.VerticalNormalizedPosition, 3);

        s.Scroll.VerticalNormalizedPosition = 0.25f;
        // 1 is the top and 0 the bottom, so 0.25 lies (1 - 0.25) × 1200 = 900 down.
        Assert.Equal(900f, s.Y, 1);
        s.Ui.Host.Step();
        Assert.Equal(0.25f, s.Changes[^1].Y, 3);

        var count = s.Changes.Count;
        s.Ui.Host.Step();
        Assert.Equal(count, s.Changes.Count);

        s.Scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(1200f, s.Y, 1);
        s.Scroll.Content!.AnchoredPosition = new Vector2(0, 1000);
        Assert.Equal(1f - 1000f / 1200f, s.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Short_content_rests_at_the_end_its_pivot_names()
    {
        using var s = new ScrollView(MovementType.Clamped);
        // Content of 300 in a view of 800 has nothing to scroll, so the drag must leave it at its
        // top pivot.
        s.Scroll.Content!.SizeDelta = new Vector2(0, 300);
        s.Ui.Host.Drag(ScrollView.Centre, ScrollView.Centre + new Vector2(0, 300));
        s.Ui.Host.Step();
        Assert.Equal(0f, s.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var s = new ScrollView(MovementType.Clamped);
        s.Scroll.VerticalNormalizedPosition = 0.5f;
        s.Ui.Host.PointerMove(ScrollView.Centre);
        s.Ui.Host.Scroll(-1);
        s.Ui.Host.Step();
        Assert.Equal(600f + s.Scroll.ScrollSensitivity, s.Y, 1);

        s.Ui.Host.Scroll(20);
        s.Ui.Host.Step();
        Assert.Equal(0f, s.Y, 1);

        // This point is outside the view. The list is at its top, where a notch of -1 would raise
        // Y, so a stray scroll would show.
        s.Ui.Host.PointerMove(new Vector2(20, 20));
        s.Ui.Host.Scroll(-1);
        s.Ui.Host.Step();
        Assert.Equal(0f, s.Y, 1);
    }

    [Fact]
    public void A_short_press_on_a_row_clicks_it_and_a_longer_move_scrolls_instead()
    {
        using var s = new ScrollView(MovementType.Clamped, inertia: false);
        var row = UiScene.Centre(s.FirstRow);
        s.Ui.Host.Drag(row, row + new Vector2(0, 6));
        Assert.Equal(["first"], s.Clicks);
        Assert.Equal(0f, s.Y);

        // Five moves of 40, the first spent on starting the drag, scroll 4 × 40 = 160, and the
        // release must not count as a click.
        s.Ui.Host.Drag(row, row + new Vector2(0, 200), moveFrames: 5);
        Assert.Equal(["first"], s.Clicks);
        Assert.Equal(160f, s.Y, 1);
    }

    [Fact]
    public void Rows_scrolled_out_of_the_viewport_are_clipped_and_cannot_be_pressed()
    {
        using var s = new ScrollView(MovementType.Clamped);
        s.Scroll.VerticalNormalizedPosition = 0;
        s.Ui.Host.Step();
        var hidden = UiScene.Centre(s.FirstRow);
        // 960 + 400 is the view's upper edge, so the row's centre now lies above it.
        Assert.True(hidden.Y > 960 + 400);

        s.Ui.Host.Click(hidden);
        Assert.Empty(s.Clicks);
        var drawn = s.Ui.Drawn();
        // The clip has to open before the content is drawn and close after it. Its corner is (540
        // - 300, 960 - 400).
        Assert.Equal(Engine.Rendering.DrawKind.PushClip, drawn[1].Kind);
        Assert.Equal(new Rect(240, 560, 600, 800), drawn[1].Destination);
        Assert.Equal(Engine.Rendering.DrawKind.PopClip, drawn[^1].Kind);
    }
}
