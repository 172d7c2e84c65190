/*
 * Checks that a Toggle flips on clicks while interactable and that its event reports each real
 * change of state once.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ToggleTests
{
    [Fact]
    public void A_click_flips_the_state_and_raises_the_new_state_only_while_interactable()
    {
        using var ui = new UiScene();
        var image = ui.AddImage("music", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var toggle = image.SceneObject.AddComponent<Toggle>();
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        ui.Host.Step();

        ui.Host.Click(UiScene.Centre(toggle));
        ui.Host.Click(UiScene.Centre(toggle));
        toggle.Interactable = false;
        ui.Host.Click(UiScene.Centre(toggle));
        Assert.False(toggle.IsOn);
        // Interactable bars only clicks: setting the state from code still raises the event, and
        // repeating the same state raises nothing.
        toggle.IsOn = true;
        toggle.IsOn = true;

        Assert.Equal([true, false, true], states);
        Assert.True(toggle.IsOn);
    }
}
