/*
 * Checks the listener lists behind UI events: their order, changes made during an invoke,
 * listeners that throw, and what a cloned button inherits. The first test needs no engine, while
 * the others create a UiScene for its console or for its canvas and pointer input.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void Listeners_run_in_order_and_changes_during_an_invoke_apply_to_the_next()
    {
        var calls = new List<string>();
        var e = new UIEvent();
        void Second() => calls.Add("second");
        e.AddListener(() =>
        {
            calls.Add("first");
            // The method group makes a new delegate here, so removal has to match by equality, not
            // by reference.
            e.RemoveListener(Second);
            e.AddListener(() => calls.Add("added"));
        });
        e.AddListener(Second);
        e.Invoke();
        Assert.Equal(["first", "second"], calls);
        calls.Clear();
        // The first listener adds another "added" during this call too, but it would run only in
        // the next one, so the entry appears once.
        e.Invoke();
        Assert.Equal(["first", "added"], calls);
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        // The scene is needed for its console, where the exception has to end up instead of
        // reaching the caller.
        using var ui = new UiScene();
        var values = new List<int>();
        var e = new UIEvent<int>();
        e.AddListener(_ => throw new InvalidOperationException("broken listener"));
        e.AddListener(values.Add);
        e.Invoke(3);
        Assert.Equal([3], values);
        Assert.True(ui.Host.Loop.Console.Contains(LogType.Exception, "broken listener"));
    }

    [Fact]
    public void Instantiated_button_gets_a_fresh_empty_click_event_and_its_own_target_graphic()
    {
        using var ui = new UiScene();
        var templateClicks = 0;
        var template = SceneObject.CreateTemplate("Stage Item", rectTransform: true);
        template.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        var templateImage = template.AddComponent<Image>();
        var templateButton = template.AddComponent<Button>();
        templateButton.TargetGraphic = templateImage;
        templateButton.OnClick.AddListener(() => templateClicks++);

        var copy = SceneObject.Instantiate(templateButton, ui.Root);
        Assert.NotSame(templateButton.OnClick, copy.OnClick);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        // The reference to the template's image must be redirected to the copy's own image, or the
        // copy would act on the template's graphic.
        Assert.Same(copy.GetComponent<Image>(), copy.TargetGraphic);

        var copyClicks = 0;
        copy.OnClick.AddListener(() => copyClicks++);
        ui.Host.Step();
        // The copy keeps the template's placement at the canvas centre, so this press lands on it.
        ui.Host.Click(new Vector2(540, 960));
        Assert.Equal((0, 1), (templateClicks, copyClicks));
        Assert.Equal(1, templateButton.OnClick.ListenerCount);
    }
}
