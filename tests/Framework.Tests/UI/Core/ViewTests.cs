/*
 * Checks what a View does for itself: filling its TransformPath fields, binding a view model,
 * owning sub-views, and hiding or disposing. Views are opened or created through the manager and
 * then driven directly. Results are read from the view's fields, its scene objects, the console
 * errors and the hook order in Calls.Log. Tests on closing clear the log after their setup, so
 * that only the closing calls are compared.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.UICore;
using Framework.UI.Core;

namespace Framework.Tests.UI.Core;

[Collection("Engine")]
public sealed class ViewTests
{
    /// <summary>
    /// UnregisteredView is left out because the test of a failed sub-view needs its creation to
    /// fail.
    /// </summary>
    private static UIEngine NewEngine()
    {
        var engine = new UIEngine(typeof(SingleCommonView), typeof(MultiCommonView), typeof(PartlyBrokenView), typeof(NameView));
        TestTemplates.RegisterPanel();
        return engine;
    }

    [Fact]
    public void TransformPath_fields_get_the_child_object_or_its_control_and_the_table_is_built_once_per_class()
    {
        using var ui = NewEngine();
        var first = ui.Open<MultiCommonView>();
        // CreateView gives two separate instances even of a single class, so the test can see that
        // each gets controls from its own copy of the template.
        var a = ui.Manager.CreateView<SingleCommonView>(null);
        var b = ui.Manager.CreateView<SingleCommonView>(null);
        ui.Host.StepUntil(() => a.IsDone && b.IsDone, 5f);
        var viewA = (SingleCommonView)a.Result;
        var viewB = (SingleCommonView)b.Result;

        Assert.Same(viewA.Go.Transform.Find("Body")!.SceneObject, viewA.Body);
        Assert.Same(viewA.Go.Transform.Find("Body/Caption")!.SceneObject.GetComponent<Label>(), viewA.Caption);
        Assert.Same(viewB.Go.Transform.Find("Body/Caption")!.SceneObject.GetComponent<Label>(), viewB.Caption);
        var table = View.CachedTransformPaths(typeof(SingleCommonView));
        Assert.NotNull(table);
        Assert.Equal(["Body", "Body/Caption"], table!.Select(p => p.Path));
        // A class without TransformPath fields still gets a table, an empty one, so null is left
        // to mean that no table was built.
        Assert.Empty(View.CachedTransformPaths(typeof(MultiCommonView))!);
        Assert.NotNull(first);
    }

    [Fact]
    public void A_missing_child_is_reported_twice_and_the_other_fields_are_still_filled()
    {
        using var ui = NewEngine();
        var view = ui.Open<PartlyBrokenView>();

        var caption = view.Go.Transform.Find("Body/Caption")!.SceneObject.GetComponent<Label>();
        Assert.NotNull(view.First);
        // The failing path sits between First and Last in the class, so a filled Last shows that
        // the lookup did not stop there.
        Assert.Null(view.Missing);
        Assert.Null(view.WrongControl);
        Assert.Same(caption, view.Last);
        Assert.Same(caption, view.InheritedCaption);
        // One of the two reports is exactly this text with the view's object as context; the other
        // quotes the path in a longer message.
        var console = ui.Errors.Single(m => m.Text == "Nowhere/Child not found");
        Assert.Same(view.Go, console.Context);
        Assert.Contains(ui.Errors, m => m.Text.Contains("no child at path \"Nowhere/Child\""));
        // Both errors concern the missing child, so the child without an Image leaves WrongControl
        // null without any report.
        Assert.Equal(2, ui.Errors.Count);
    }

    [Fact]
    public void SetVm_ignores_an_empty_or_repeated_view_model_and_clears_the_old_bindings_before_rebinding()
    {
        using var ui = NewEngine();
        var view = ui.Open<NameView>();
        var one = new NameVM();
        var two = new NameVM();

        // Only the first of these three calls counts: the second repeats the same object and the
        // third is null, and neither unbinds the current view model.
        view.SetVm(one);
        view.SetVm(one);
        view.SetVm(null);
        Assert.Equal(1, view.VmChanges);
        Assert.Same(one, view.ViewModel);

        // Binding the second view model pokes the first one from inside OnVmChange. The old
        // bindings must therefore be gone before that hook runs, not after it.
        view.SetVm(two);
        one.Name.Value = "old";
        two.Name.Value = "new";

        Assert.Equal(2, view.VmChanges);
        // Each binding reports the current value at once; "old" and the poke during rebinding must not arrive.
        Assert.Equal(["", "", "new"], view.Seen);
    }

    [Fact]
    public void Dispose_runs_the_hooks_in_order_then_destroys_the_object_with_its_sub_views()
    {
        using var ui = NewEngine();
        // Opened with a view model so that its OnViewDestroy shows up in the order under test.
        var parent = ui.Open<NameView>(new NameVM());
        var sub = ui.Open<SingleCommonView>();
        parent.AddSubView(sub);
        var destroyed = new List<string>();
        parent.OnDestroy += () => destroyed.Add("first");
        parent.OnDestroy += () => destroyed.Add("second");
        Calls.Log.Clear();

        parent.Close();
        ui.Host.Step();

        // The parent is hidden, then closed, then its sub-view is closed, and the view model hears
        // last. The sub-view logs no OnHide, so cleanup that must run for sub-views belongs in
        // OnClose.
        Assert.Equal(["NameView.OnHide", "NameView.OnClose", "SingleCommonView.OnClose", "NameVM.OnViewDestroy"], Calls.Log);
        Assert.Equal(["first", "second"], destroyed);
        Assert.True(parent.Go.IsDestroyed);
        Assert.True(sub.Go.IsDestroyed);
        Assert.Equal(0f, parent.Go.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void OnDestroy_listeners_run_before_the_view_models_OnViewDestroy()
    {
        using var ui = NewEngine();
        var view = ui.Open<NameView>(new NameVM());
        view.OnDestroy += () => Calls.Log.Add("OnDestroy");
        Calls.Log.Clear();
        view.Close();
        // Read without stepping a frame, so the hooks and listeners run inside Close itself; only
        // the object's destruction is given a frame in the other tests.
        Assert.Equal(["NameView.OnHide", "NameView.OnClose", "OnDestroy", "NameVM.OnViewDestroy"], Calls.Log);
    }

    [Fact]
    public void A_disposed_sub_view_leaves_its_parent_but_one_destroyed_by_other_means_stays_listed()
    {
        using var ui = NewEngine();
        var parent = ui.Open<SingleCommonView>();
        var disposed = ui.Open<MultiCommonView>();
        var destroyed = ui.Open<NameView>();
        parent.AddSubView(disposed);
        parent.AddSubView(destroyed);
        Assert.Same(parent.Go.Transform, disposed.Go.Transform.Parent);

        // Dispose tells the parent to drop the sub-view. Destroying the scene object does not, so
        // SubViews and GetSubView can still return a view whose object is gone.
        disposed.Dispose();
        SceneObject.Destroy(destroyed.Go);
        ui.Host.Step();

        Assert.Equal([destroyed], parent.SubViews);
        Assert.Same(destroyed, parent.GetSubView<NameView>());
        Assert.Null(parent.GetSubView<MultiCommonView>());
    }

    [Fact]
    public void A_sub_view_created_by_class_is_parented_listed_and_stays_hidden()
    {
        using var ui = NewEngine();
        var parent = ui.Open<SingleCommonView>();
        // This overload creates the sub-view over several frames, so it is listed once the result
        // is done. It stays at alpha 0 until shown and never enters the manager's opened list.
        var result = parent.AddSubView<MultiCommonView>(null);
        ui.Host.StepUntil(() => result.IsDone, 5f);

        var sub = Assert.IsType<MultiCommonView>(parent.GetSubView<MultiCommonView>());
        Assert.Same(result.Result, sub);
        Assert.Same(parent.Go.Transform, sub.Go.Transform.Parent);
        Assert.Equal(0f, sub.Go.GetComponent<CanvasGroup>()!.Alpha);
        Assert.DoesNotContain(sub, ui.Manager.OpenedViews);
    }

    [Fact]
    public void A_failed_sub_view_creation_adds_nothing()
    {
        using var ui = NewEngine();
        var parent = ui.Open<SingleCommonView>();
        var result = parent.AddSubView<UnregisteredView>(null);
        ui.Host.StepUntil(() => result.IsDone, 5f);
        Assert.NotNull(result.Exception);
        // The exception stays on the result, and the parent's list must not gain a null or
        // half-made entry.
        Assert.Empty(parent.SubViews);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void Visible_switches_alpha_interaction_and_raycasts_together(bool flag, float alpha)
    {
        using var ui = NewEngine();
        var view = ui.Open<SingleCommonView>();
        // Sets the opposite state first, so the second call has a real change to make. Otherwise
        // the true case would pass on a freshly opened view that is already visible.
        view.Visible(!flag);
        view.Visible(flag);
        var group = view.Go.GetComponent<CanvasGroup>()!;
        Assert.Equal((alpha, flag, flag), (group.Alpha, group.Interactable, group.BlocksRaycasts));
    }
}
