/*
 * Checks the scroll helpers at two levels. RefreshScrollRectTests calls the drag and value
 * handlers directly with chosen positions, so the page limits are tested without frames.
 * ScrollHelperEngineTests sends pointer input through a UiRig and steps its host, then reads
 * callbacks, content positions or the last draw list. The draw list and the effects of a drag are
 * only read after a step, so setup, step and assertion have to stay in that order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.Tests.Components;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

public class RefreshScrollRectTests
{
    private readonly RefreshScrollRect _scroll;
    /// <summary>
    /// Logs the page callbacks in order. xUnit creates a new instance for each test case, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> _calls = new();

    public RefreshScrollRectTests()
    {
        var obj = SceneObject.CreateTemplate("list", null, rectTransform: true);
        _scroll = obj.AddComponent<RefreshScrollRect>();
        var content = new SceneObject("content", obj.Transform, rectTransform: true);
        content.RectTransform.SizeDelta = new Vector2(500, 1000);
        _scroll.Content = content.RectTransform;
        _scroll.PageUp = () => _calls.Add("up");
        _scroll.PageDown = () => _calls.Add("down");
    }

    /// <summary>
    /// Feeds the values as the y of successive scroll changes between begin and end. Without
    /// arguments it is a bare begin and release.
    /// </summary>
    private void Drag(params float[] positions)
    {
        var e = new PointerEventData();
        _scroll.OnBeginDrag(e);
        foreach (var y in positions) _scroll.ScrollValueChanged(new Vector2(0, y));
        _scroll.OnEndDrag(e);
    }

    /// <summary>
    /// The cases bracket both limits: the lower one lies between -0.35 and -0.25, the upper one
    /// between 1.25 and 1.35.
    /// </summary>
    [Theory]
    [InlineData(-0.35f, "up")]
    [InlineData(-0.25f, "")]
    [InlineData(1.35f, "down")]
    [InlineData(1.25f, "")]
    [InlineData(0.5f, "")]
    public void Releasing_a_pull_past_a_threshold_calls_that_page_once(float y, string expected)
    {
        Drag(0.5f, y);
        // An empty second drag must not page again, so a side armed by the first drag may not
        // survive into this release.
        Drag();

        Assert.Equal(expected, string.Join(",", _calls));
    }

    [Fact]
    public void Coming_back_inside_before_releasing_calls_nothing()
    {
        // -0.35 arms the upper page and -0.1 disarms it, although it is still below 0: the last
        // position counts, not the furthest.
        Drag(-0.35f, -0.1f);
        Drag(1.4f, 0.9f);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Scrolling_without_a_drag_never_arms_a_page()
    {
        // -0.5 is past the lower limit, but no OnBeginDrag came first, so the release has nothing
        // to call.
        _scroll.ScrollValueChanged(new Vector2(0, -0.5f));
        _scroll.OnEndDrag(new PointerEventData());

        Assert.Empty(_calls);
    }

    [Fact]
    public void The_last_armed_side_wins_and_missing_callbacks_are_skipped()
    {
        Drag(-0.4f, 1.4f);
        // The second pull goes past the same limit with no callback set; it must not throw, and
        // the list keeps its one entry from the first drag.
        _scroll.PageDown = null;
        Drag(1.4f);

        Assert.Equal(["down"], _calls);
    }
}

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public sealed class ScrollHelperEngineTests : IDisposable
{
    private readonly UiRig _rig = new(1f / 60f);

    public void Dispose() => _rig.Dispose();

    /// <summary>A 600 × 1000 view on the screen centre with a content of 600 × 2000 centred in it.</summary>
    private (T Scroll, RectTransform Content) View<T>(string name, Transform? parent = null, Vector2? contentSize = null) where T : ScrollRect, new()
    {
        var obj = _rig.Element(name, new Vector2(600, 1000), parent);
        obj.AddComponent<Image>();
        var content = new SceneObject(name + "-content", obj.Transform, rectTransform: true);
        // The given size replaces the 600 × 2000 default, which leaves (2000 - 1000) / 2 = 500
        // units of travel either way from the centre.
        content.RectTransform.SizeDelta = contentSize ?? new Vector2(600, 2000);
        var scroll = obj.AddComponent<T>();
        scroll.Content = content.RectTransform;
        return (scroll, content.RectTransform);
    }

    private void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        _rig.Press(from);
        for (var i = 1; i <= frames; i++)
        {
            // The cast to float matters: integer division would give 0 until the last move and
            // turn the drag into one jump.
            _rig.Host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            _rig.Host.Step();
        }
        _rig.Host.Step();
        _rig.Release(to);
    }

    [Theory]
    [InlineData(1100f, "up")]
    [InlineData(-1100f, "down")]
    [InlineData(400f, "")]
    public void A_released_pull_past_the_end_of_the_content_pages(float pull, string expected)
    {
        var (scroll, _) = View<RefreshScrollRect>("list");
        var calls = new List<string>();
        scroll.PageUp = () => calls.Add("up");
        scroll.PageDown = () => calls.Add("down");
        _rig.Host.Step();

        // Starts 450 units from the centre, against the direction of the pull and still inside the
        // view's half height of 500. A pull of 1100 runs from y = 510 to 1610, past the 500 units
        // of travel, while 400 stays within them.
        var from = UiRig.Centre - new Vector2(0, MathF.Sign(pull) * 450);
        Drag(from, from + new Vector2(0, pull));
        // A further second of frames gives a repeated call time to show up in the list.
        _rig.Host.StepSeconds(1);

        Assert.Equal(expected, string.Join(",", calls));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_on_the_inner_view_moves_the_outer_one_only_when_it_is_the_father(bool withFather)
    {
        var (outer, outerContent) = View<ScrollRect>("outer");
        var (inner, innerContent) = View<SynergeticScrollRect>("inner", outerContent, new Vector2(1200, 300));
        // View makes every view 600 × 1000, so the inner one is cut down afterwards; its 1200-wide
        // content then has 300 units of sideways travel each way.
        inner.SceneObject.RectTransform.SizeDelta = new Vector2(600, 300);
        inner.Vertical = false;
        inner.Horizontal = true;
        if (withFather) inner.SetFatherScrollRect(outer);
        _rig.Host.Step();

        // A diagonal drag has a part for each view: the sideways 200 for the inner one, the upward
        // 200 for its father.
        Drag(UiRig.Centre, UiRig.Centre + new Vector2(-200, 200));

        Assert.True(innerContent.AnchoredPosition.X < -100, innerContent.AnchoredPosition.ToString());
        if (withFather) Assert.True(outerContent.AnchoredPosition.Y > 100, outerContent.AnchoredPosition.ToString());
        else Assert.Equal(0f, outerContent.AnchoredPosition.Y);
    }

    [Fact]
    public void An_empty_raycast_catches_clicks_without_drawing()
    {
        var behind = _rig.Element("behind", new Vector2(300, 300));
        behind.AddComponent<Image>();
        var clicks = 0;
        behind.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        _rig.Host.Click(UiRig.Centre);
        // Taken before the blocker exists, so an equal count later means the blocker added no draw
        // command.
        var drawnBefore = _rig.Host.Backend.LastDrawList!.Count;

        var blocker = _rig.Element("blocker", new Vector2(1080, 1920));
        blocker.AddComponent<Empty4Raycast>();
        _rig.Host.Click(UiRig.Centre);

        // The one click is from before the blocker was added; the second, at the same point, did
        // not get through.
        Assert.Equal(1, clicks);
        Assert.Equal(drawnBefore, _rig.Host.Backend.LastDrawList!.Count);
    }

    [Fact]
    public void A_half_filled_sliced_image_is_drawn_up_to_the_middle()
    {
        var obj = _rig.Element("bar", new Vector2(400, 60));
        var image = obj.AddComponent<UIFillSlicedImage>();
        image.Sprite = Sprite.FromTexture(new Texture2D(64, 64)).WithBorder(new Vector4(16, 16, 16, 16));
        image.FillAmount = 0.5f;
        _rig.Host.Step();

        var quads = _rig.Host.Backend.LastDrawList!.Commands.ToArray().Where(c => c.Kind == DrawKind.Texture).ToList();
        // The bar spans x 340 to 740, so half of it ends at 540. The right column has no width
        // left and is not drawn, leaving two columns of three rows.
        Assert.Equal(6, quads.Count);
        Assert.Equal(340f, quads.Min(q => q.Destination.X), 2);
        Assert.Equal(540f, quads.Max(q => q.Destination.X + q.Destination.Width), 2);
        Assert.Equal(60f, quads.Where(q => q.Destination.X < 341).Sum(q => q.Destination.Height), 2);
        // The middle slice covers texture pixels 16 to 48, and cutting it in half ends the source
        // at 32.
        Assert.Equal(32f, quads.Max(q => q.Source.X + q.Source.Width), 2);

        image.FillAmount = 1;
        _rig.Host.Step();
        Assert.Equal(9, _rig.Host.Backend.LastDrawList!.Commands.ToArray().Count(c => c.Kind == DrawKind.Texture));
    }
}
