/*
 * Checks how UIManager opens, orders, closes and keeps views, using the recording views on a
 * headless engine. Each test builds its own engine through NewEngine, opens views by stepping
 * frames, then compares three things: the manager's list of opened views, its lookup of single
 * views by class, and the children of the canvas. Hook order is read from the static Calls.Log.
 * Disposing the engine at the end of a test resets the shared manager for the next one.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.UICore;
using Framework.UI.Core;

namespace Framework.Tests.UI.Core;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because UIManager.Ins
/// and Calls.Log are static.
/// </summary>
[Collection("Engine")]
public sealed class UIManagerTests
{
    /// <summary>
    /// UnregisteredView is left out of the list because one test depends on its path being unknown.
    /// The panel template has to be registered before the first view is opened.
    /// </summary>
    private static UIEngine NewEngine()
    {
        var engine = new UIEngine(typeof(SingleCommonView), typeof(MultiCommonView), typeof(PopView), typeof(ToastLevelView), typeof(MissingTemplateView));
        TestTemplates.RegisterPanel();
        return engine;
    }

    [Fact]
    public void Opened_view_is_an_instance_of_its_template_sorted_shown_and_registered_before_the_callers_callback()
    {
        using var ui = NewEngine();
        var seen = new List<string>();
        var result = ui.Manager.OpenAsync<SingleCommonView>(null);
        // The callback is attached before any frame is stepped, and it records the state at the
        // moment it runs. "True True True 1" means that parenting, both registrations and the
        // alpha were already in place by then.
        result.Callbackable().OnCallback(r =>
        {
            var view = (SingleCommonView)r.Result;
            seen.Add($"{view.Go.Transform.Parent == ui.Canvas} {ui.Manager.OpenedViews.Contains(view)} {ui.Manager.Get<SingleCommonView>() == view} {view.Go.GetComponent<CanvasGroup>()!.Alpha}");
        });
        ui.Host.StepUntil(() => result.IsDone, 5f);
        Assert.Equal(["True True True 1"], seen);
        var opened = (SingleCommonView)result.Result;
        Assert.Equal("PanelTemplate", opened.Go.Name);
        Assert.Equal(1f, result.Progress);
        // No view model was passed, so OnVmChange is absent and OnShow is the sole entry.
        Assert.Equal(["SingleCommonView.OnShow"], Calls.Log);
    }

    [Fact]
    public void Opening_an_open_single_view_again_completes_at_once_with_it_and_brings_it_to_the_top_of_its_level()
    {
        using var ui = NewEngine();
        var single = ui.Open<SingleCommonView>();
        var other = ui.Open<MultiCommonView>();
        // Hiding first makes the later alpha of 1 and the OnShow entry proof that reopening shows
        // the view again.
        single.Hide();
        Calls.Log.Clear();

        var again = ui.Manager.OpenAsync<SingleCommonView>(null);

        // No frame is stepped after OpenAsync, so the result must have been completed inside the
        // call.
        Assert.True(again.IsDone);
        Assert.Same(single, again.Result);
        Assert.Equal(1f, again.Progress);
        Assert.Equal(1, ui.Manager.OpenedViews.Count(v => v == single));
        Assert.True(single.Go.Transform.GetSiblingIndex() > other.Go.Transform.GetSiblingIndex());
        Assert.Equal(1f, single.Go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(["SingleCommonView.OnShow"], Calls.Log);
    }

    [Fact]
    public void Two_views_of_a_non_single_class_are_both_open_the_later_above()
    {
        using var ui = NewEngine();
        var first = ui.Open<MultiCommonView>();
        var second = ui.Open<MultiCommonView>();
        Assert.NotSame(first, second);
        Assert.Equal([first, second], ui.Manager.OpenedViews);
        Assert.True(second.Go.Transform.GetSiblingIndex() > first.Go.Transform.GetSiblingIndex());
        // Lookup by class serves single views; for a non-single class it gives null even with two
        // open.
        Assert.Null(ui.Manager.Get<MultiCommonView>());
    }

    [Fact]
    public void Canvas_children_stay_ordered_by_level_and_within_a_level_the_latest_is_on_top()
    {
        using var ui = NewEngine();
        // Levels are opened out of order on purpose: pop, common, toast, common, pop must end up
        // as common, common2, pop, pop2, toast.
        var pop = ui.Open<PopView>();
        var common = ui.Open<MultiCommonView>();
        var toast = ui.Open<ToastLevelView>();
        var common2 = ui.Open<MultiCommonView>();
        var pop2 = ui.Open<PopView>();

        // First throws when a canvas child belongs to no opened view, so this also shows that the
        // canvas holds nothing else.
        var order = ui.Canvas.Children.Select(c => ui.Manager.OpenedViews.First(v => v.Go.Transform == c)).ToList();
        Assert.Equal(new View[] { common, common2, pop, pop2, toast }, order);
    }

    [Fact]
    public void Closing_a_single_view_by_its_object_removes_it_from_both_lists_and_destroys_it()
    {
        using var ui = NewEngine();
        var view = ui.Open<SingleCommonView>();
        var other = ui.Open<MultiCommonView>();

        view.Close();
        // Gives the destruction a frame to take effect before IsDestroyed is read.
        ui.Host.Step();

        Assert.Null(ui.Manager.Get<SingleCommonView>());
        Assert.Equal([other], ui.Manager.OpenedViews);
        Assert.True(view.Go.IsDestroyed);
        Assert.Contains("SingleCommonView.OnClose", Calls.Log);
    }

    [Fact]
    public void Closing_what_is_not_open_does_nothing()
    {
        using var ui = NewEngine();
        // CreateView builds the view without opening it, so the manager has no entry to close and
        // must leave the object alone.
        var created = ui.Manager.CreateView<MultiCommonView>(null);
        ui.Host.StepUntil(() => created.IsDone, 5f);
        var notOpen = (MultiCommonView)created.Result;

        ui.Manager.Close(notOpen);
        // Closing by class with none open must return quietly instead of throwing.
        ui.Manager.Close<SingleCommonView>();
        ui.Host.Step();

        Assert.False(notOpen.Go.IsDestroyed);
        Assert.DoesNotContain("MultiCommonView.OnClose", Calls.Log);
    }

    [Fact]
    public void A_created_view_stays_hidden_unparented_and_unregistered()
    {
        using var ui = NewEngine();
        var created = ui.Manager.CreateView<SingleCommonView>(null);
        ui.Host.StepUntil(() => created.IsDone, 5f);
        var view = (SingleCommonView)created.Result;
        // Parenting, showing and registering belong to opening; a view that was merely created has
        // alpha 0 and no place in either list.
        Assert.Null(view.Go.Transform.Parent);
        Assert.Equal(0f, view.Go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Empty(ui.Manager.OpenedViews);
        Assert.Null(ui.Manager.Get<SingleCommonView>());
    }

    [Fact]
    public void A_template_path_that_loads_nothing_fails_with_the_path_and_logs_one_error()
    {
        using var ui = NewEngine();
        var result = ui.Manager.OpenAsync<MissingTemplateView>(null);
        ui.Host.StepUntil(() => result.IsDone, 5f);

        // The failure arrives through the result, whose message is the bare path, while the
        // console error carries the full sentence. Progress still reaches 1, so code waiting on it
        // does not hang.
        var error = Assert.IsType<FileNotFoundException>(result.Exception);
        Assert.Equal("Test/Missing", error.Message);
        Assert.Equal(1f, result.Progress);
        Assert.Single(ui.Errors, m => m.Text.Contains("Not found the window path = \"Test/Missing\"."));
        Assert.Empty(ui.Manager.OpenedViews);
        Assert.Empty(ui.Canvas.Children);
    }

    [Fact]
    public void Opening_a_class_without_a_registered_path_fails_the_result_naming_the_class()
    {
        using var ui = NewEngine();
        // OpenAsync itself must not throw for an unknown class; the caller finds the exception on
        // the result.
        var result = ui.Manager.OpenAsync<UnregisteredView>(null);
        ui.Host.StepUntil(() => result.IsDone, 5f);
        var error = Assert.IsType<InvalidOperationException>(result.Exception);
        Assert.Contains(nameof(UnregisteredView), error.Message);
        Assert.Empty(ui.Manager.OpenedViews);
    }

    [Fact]
    public void CloseAll_disposes_in_opening_order_and_empties_both_lists()
    {
        using var ui = NewEngine();
        // PopView is opened first although its level sorts above the others. Closing in canvas
        // order would log it last, so the expected log tells opening order apart from canvas
        // order.
        var views = new View[] { ui.Open<PopView>(), ui.Open<SingleCommonView>(), ui.Open<MultiCommonView>() };
        Calls.Log.Clear();

        ui.Manager.CloseAll();
        ui.Host.Step();

        // Other hooks, such as OnHide, are filtered out because only the order of closing matters
        // here.
        Assert.Equal(["PopView.OnClose", "SingleCommonView.OnClose", "MultiCommonView.OnClose"], Calls.Log.Where(c => c.EndsWith("OnClose")));
        Assert.Empty(ui.Manager.OpenedViews);
        Assert.Null(ui.Manager.Get<SingleCommonView>());
        Assert.All(views, v => Assert.True(v.Go.IsDestroyed));
    }

    [Fact]
    public void A_single_view_whose_object_was_destroyed_elsewhere_is_made_anew()
    {
        using var ui = NewEngine();
        var first = ui.Open<SingleCommonView>();
        // Destroys the object behind the manager's back, without Close, so the manager still lists
        // a view whose object is gone. The next open must drop that entry and build a new view.
        SceneObject.Destroy(first.Go);
        ui.Host.Step();

        var second = ui.Open<SingleCommonView>();

        Assert.NotSame(first, second);
        Assert.Equal([second], ui.Manager.OpenedViews);
    }

    [Fact]
    public void Init_takes_the_scene_root_when_there_is_one_and_keeps_it_across_scene_loads()
    {
        using var ui = NewEngine();
        Assert.Equal(UIManager.RootName, ui.Manager.Canvas.SceneObject.Name);
        // Kept in a local because ui.Manager reads UIManager.Ins on each access and would return
        // the new manager after the reset.
        var made = ui.Manager.Canvas;

        // Drops the manager but not the scene objects, so the second Init finds the existing root
        // and must reuse it.
        UIManager.ResetIns();
        UIManager.Ins.Init();

        Assert.Same(made, UIManager.Ins.Canvas);
    }

    [Fact]
    public void The_root_and_the_open_views_survive_a_scene_load()
    {
        using var ui = NewEngine();
        // A plain object that the load must destroy; without it, survival of the view could just
        // mean that no load took place.
        var inScene = new SceneObject("SceneOnly");
        SceneManager.Register(0, "Next", () => { });
        var view = ui.Open<SingleCommonView>();

        SceneManager.LoadScene(0);
        ui.Host.Step(2);

        Assert.True(inScene.IsDestroyed);
        Assert.False(ui.Manager.Canvas.SceneObject.IsDestroyed);
        Assert.False(view.Go.IsDestroyed);
        Assert.Same(view, ui.Manager.Get<SingleCommonView>());
    }
}
