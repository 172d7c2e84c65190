/*
 * Checks that a Slider keeps its value in range, drives its fill and reports only real changes.
 * Build sets up a slider on a scene the test owns and returns it with its fill and the list of
 * values its event raised, which starts empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class SliderTests
{
    /// <summary>A 400 wide slider centred on the screen (x 340..740) with a stretched fill under a fill area.</summary>
    private static (Slider Slider, RectTransform Fill, List<float> Changes) Build(UiScene ui)
    {
        var track = ui.AddImage("Slider", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        var slider = track.SceneObject.AddComponent<Slider>();
        var area = new SceneObject("Fill Area", track.Transform, rectTransform: true).RectTransform.Stretch();
        var fill = ui.AddImage("Fill", area, Vector2.Zero, Vector2.Zero, Vector2.Zero).RectTransform;
        // The fill was placed with both anchors at the corner. Opening AnchorMax with no extra
        // size makes its width follow the anchors alone, so the slider can size it through
        // AnchorMax.X.
        fill.AnchorMax = Vector2.One;
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);
        ui.Host.Step();
        return (slider, fill, changes);
    }

    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(1.08f, 1f)]
    [InlineData(-3f, 0f)]
    public void Value_is_clamped_and_the_fill_follows_it(float set, float expected)
    {
        using var ui = new UiScene();
        var (slider, fill, changes) = Build(ui);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(expected, fill.AnchorMax.X);
        Assert.Equal(0f, fill.AnchorMin.X);
        Assert.Equal(400 * expected, fill.GetScreenRect().Width, 2);
        // The slider starts at 0, so -3 clamps to the value it already has and raises nothing.
        Assert.Equal(expected == 0 ? [] : [expected], changes);
    }

    [Fact]
    public void Range_changes_reclamp_and_normalised_value_maps_the_range()
    {
        using var ui = new UiScene();
        var (slider, _, changes) = Build(ui);
        slider.MaxValue = 10;
        slider.Value = 8;
        Assert.Equal(0.8f, slider.NormalizedValue, 4);
        // Lowering the maximum below the value 8 pulls it to 4 and raises that as a change, while
        // the last assignment repeats 2 and adds no entry.
        slider.MaxValue = 4;
        Assert.Equal(4f, slider.Value);
        slider.NormalizedValue = 0.5f;
        Assert.Equal(2f, slider.Value);
        slider.Value = 2f;
        Assert.Equal([8f, 4f, 2f], changes);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_only_while_interactable()
    {
        using var ui = new UiScene();
        var (slider, _, _) = Build(ui);
        // The track starts at x 340, so the press gives (440 - 340) / 400 = 0.25.
        ui.Host.Click(new Vector2(440, 960));
        Assert.Equal(0.25f, slider.Value, 3);

        ui.Host.Drag(new Vector2(540, 960), new Vector2(1000, 960));
        Assert.Equal(1f, slider.Value);

        slider.Interactable = false;
        // Ends at the track's left edge, which would give 0 if the slider still reacted.
        ui.Host.Drag(new Vector2(540, 960), new Vector2(340, 960));
        Assert.Equal(1f, slider.Value);
    }
}
