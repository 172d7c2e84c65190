/*
 * Checks which button receives a simulated pointer click when buttons overlap, have children or
 * are switched off. Each test builds its own UiScene whose buttons add their names to one clicks
 * list, runs Host.Step before using the pointer, and compares that list in order. Pointer
 * positions are pixels with y counted up from the bottom, and the scene centre is (540, 960).
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ClickTests
{
    [Fact]
    public void Click_goes_to_the_top_most_button_under_the_pointer()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var back = ui.AddButton("back", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400), clicks);
        ui.AddButton("front", null, new Vector2(0.5f, 0.5f), new Vector2(100, 0), new Vector2(100, 100), clicks);
        ui.Host.Step();

        // The front button spans x 590 to 690 and the back one 340 to 740, so x = 640 hits both
        // while x = 400 hits only the back one.
        ui.Host.Click(new Vector2(640, 960));
        ui.Host.Click(new Vector2(400, 960));
        Assert.Equal(["front", "back"], clicks);

        // Sibling order decides what lies on top, so as last sibling the back button now covers
        // the front one at the same point.
        back.SceneObject.Transform.SetAsLastSibling();
        ui.Host.Click(new Vector2(640, 960));
        Assert.Equal(["front", "back", "back"], clicks);
    }

    [Fact]
    public void Click_bubbles_from_a_child_graphic_and_passes_through_labels()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var button = ui.AddButton("button", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100), clicks);
        ui.AddImage("icon", button.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(50, 50));
        var label = new Engine.Core.SceneObject("caption", ui.Root, rectTransform: true).AddComponent<Label>();
        label.Text = "开始";
        label.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        ui.Host.Step();

        // The button's left edge is the icon's centre, so this click must climb from icon to
        // button. The next lands under the caption, a later sibling covering the whole button.
        ui.Host.Click(SceneCentre(button) - new Vector2(150, 0));
        ui.Host.Click(SceneCentre(button));
        Assert.Equal(["button", "button"], clicks);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_interactable_button()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var a = ui.AddButton("a", null, new Vector2(0.5f, 0.5f), new Vector2(-200, 0), new Vector2(100, 100), clicks);
        var b = ui.AddButton("b", null, new Vector2(0.5f, 0.5f), new Vector2(200, 0), new Vector2(100, 100), clicks);
        ui.Host.Step();

        ui.Host.PointerDown(SceneCentre(a));
        ui.Host.Step();
        ui.Host.PointerUp(SceneCentre(b));
        ui.Host.Step();
        Assert.Empty(clicks);

        a.Interactable = false;
        ui.Host.Click(SceneCentre(a));
        Assert.Empty(clicks);

        // The group blocks b although b's own Interactable is untouched, and restoring the group
        // is enough to make it clickable again.
        var group = b.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Host.Click(SceneCentre(b));
        Assert.Empty(clicks);
        group.Interactable = true;
        ui.Host.Click(SceneCentre(b));
        Assert.Equal(["b"], clicks);
    }

    private static Vector2 SceneCentre(Engine.Core.Component c) => UiScene.Centre(c);
}
