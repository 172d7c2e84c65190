/*
 * Checks toasts from Toast.Show to their removal: the ToastView opens inside a shared
 * ToastContent, waits out its duration, fades if it flies, and then runs its callback. Showing is
 * asynchronous, so the tests step the host until the task has ended and then move time on with
 * further steps. Each test creates and disposes its own UIEngine. The last two leave out the
 * component templates to see how a failed creation is reported.
 */
using Engine.Core;
using Engine.UI;
using Framework.Tests.UICore;
using Framework.UI.Components;
using Framework.UI.Core;

namespace Framework.Tests.UI.Components;

[Collection("Engine")]
public sealed class ToastTests
{
    private static ToastView ShowToast(UIEngine ui, string text, float duration, bool fly, Action? callback, int fontSize = 36)
    {
        var creation = ui.Await(Toast.Show(text, fontSize, duration, fly, callback));
        // The host has to be stepped while the task is pending; the result is read only once the
        // task is done.
        ui.Host.StepUntil(() => creation.IsDone, 5f);
        return Assert.IsType<ToastView>(creation.Result);
    }

    [Fact]
    public void A_toast_shows_its_text_in_the_shared_area_and_without_fly_vanishes_after_its_duration_then_calls_back()
    {
        using var ui = new UIEngine();
        var calls = 0;
        var view = ShowToast(ui, "已复制", 2f, fly: false, () => calls++);
        var area = ui.Manager.Get<ToastContent>();

        Assert.NotNull(area);
        Assert.Same(area!.Go.Transform, view.Go.Transform.Parent);
        Assert.Equal(("已复制", 36f), (view.Text!.Text, view.Text.FontSize));
        Assert.Equal(1f, view.Go.GetComponent<CanvasGroup>()!.Alpha);

        ui.Host.StepSeconds(1.9f);
        Assert.False(view.Go.IsDestroyed);
        Assert.Equal(0, calls);

        // Brings the total to 2.1 seconds, just past the duration of 2; the check before was at
        // 1.9.
        ui.Host.StepSeconds(0.2f);
        Assert.True(view.Go.IsDestroyed);
        Assert.Equal(1, calls);
        // Another full duration passes, so a countdown that started again would show as a second
        // call.
        ui.Host.StepSeconds(2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_flying_toast_rises_500_units_a_second_and_fades_for_one_second_before_it_goes()
    {
        using var ui = new UIEngine();
        var gone = false;
        var view = ShowToast(ui, "飞", 2f, fly: true, () => gone = true);
        ui.Host.Step();
        // Read one frame after showing, so a placement made in that frame does not count as part
        // of the rise.
        var startY = view.Go.Transform.Position.Y;
        var group = view.Go.GetComponent<CanvasGroup>()!;

        ui.Host.StepSeconds(2f);
        Assert.False(gone);
        ui.Host.StepSeconds(0.5f);

        Assert.False(gone);
        // Half a second into the one-second fade, alpha should be near 0.5 and the rise near 500 ×
        // 0.5 = 250; the ranges leave room for the frame length.
        Assert.InRange(group.Alpha, 0.4f, 0.6f);
        Assert.InRange(view.Go.Transform.Position.Y - startY, 200f, 300f);
        Assert.True(view.LayoutElement!.IgnoreLayout);

        // The total is now 3.1 seconds, past the duration of 2 plus the fade of 1.
        ui.Host.StepSeconds(0.6f);
        Assert.True(gone);
        Assert.True(view.Go.IsDestroyed);
    }

    [Fact]
    public void Two_toasts_share_the_area_and_one_that_leaves_stops_taking_part_in_the_layout()
    {
        using var ui = new UIEngine();
        var first = ShowToast(ui, "一", 1f, fly: true, null);
        ui.Host.StepSeconds(0.5f);
        var second = ShowToast(ui, "二", 5f, fly: false, null);
        ui.Host.Step();
        var area = ui.Manager.Get<ToastContent>()!;

        // Both toasts are sub-views of one area, in the order they were shown, with the first at
        // the top.
        Assert.Equal([first, second], area.SubViews);
        Assert.Equal(0f, first.Go.RectTransform.AnchoredPosition.Y);
        Assert.True(second.Go.RectTransform.AnchoredPosition.Y < 0f);

        // The first toast is now past its 1 second but still within its fade, so it exists while
        // it already ignores the layout.
        ui.Host.StepSeconds(0.6f);

        Assert.True(first.LayoutElement!.IgnoreLayout);
        // The second toast has moved up to the top place without waiting for the first to be
        // destroyed.
        Assert.Equal(0f, second.Go.RectTransform.AnchoredPosition.Y);
        Assert.Single(ui.Manager.OpenedViews);
    }

    [Fact]
    public void After_the_area_was_destroyed_the_next_toast_opens_a_new_one()
    {
        using var ui = new UIEngine();
        ShowToast(ui, "一", 5f, fly: false, null);
        var oldArea = ui.Manager.Get<ToastContent>()!;
        // Destroys the area's object directly instead of closing it through the manager; the next
        // toast must not be put into the dead area.
        SceneObject.Destroy(oldArea.Go);
        ui.Host.Step();

        var view = ShowToast(ui, "二", 5f, fly: false, null);

        var newArea = ui.Manager.Get<ToastContent>()!;
        Assert.NotSame(oldArea, newArea);
        Assert.Same(newArea.Go.Transform, view.Go.Transform.Parent);
        Assert.False(newArea.Go.IsDestroyed);
    }

    [Fact]
    public void A_failing_callback_is_swallowed_and_Cancel_ends_a_toast_early_once()
    {
        using var ui = new UIEngine();
        var creation = ui.Await(Toast.Show("x", 30, 1f, false, () => throw new InvalidOperationException("ignored")));
        ui.Host.StepUntil(() => creation.IsDone, 5f);
        ui.Host.StepSeconds(1.2f);
        Assert.True(creation.Result.Go.IsDestroyed);
        // The exception neither stops the toast from being destroyed nor reaches the console.
        Assert.DoesNotContain(ui.Host.Loop.Console.Snapshot(), m => m.Text.Contains("ignored"));

        var calls = 0;
        var toastView = ShowToast(ui, "y", 10f, false, () => calls++);
        // A second Toast takes over a view that is already shown. Both callbacks raise the same
        // counter and the 10 seconds never run out here, so the count of 1 comes from two Cancel
        // calls.
        var toast = new Toast(toastView, "y", 30, 10f, false, () => calls++, autoHide: false);
        toast.Cancel();
        toast.Cancel();
        ui.Host.Step();
        Assert.True(toastView.Go.IsDestroyed);
        Assert.Equal(1, calls);
        Assert.Null(toast.View);
    }

    [Fact]
    public void Without_the_toast_templates_the_task_fails()
    {
        using var ui = new UIEngine(componentTemplates: false);
        var task = Toast.Show("x", 30, 1f, false, null);
        ui.Host.StepUntil(() => task.IsCompleted, 5f);
        Assert.True(task.IsFaulted);
        // Task.Exception wraps the failure in an AggregateException, so the real one is its inner
        // exception.
        Assert.IsType<FileNotFoundException>(task.Exception!.InnerException);
    }

    [Fact]
    public void A_toast_view_that_cannot_be_made_is_reported_as_not_found()
    {
        using var ui = new UIEngine(componentTemplates: false);
        // Only the area gets a template, so the area opens and the failure comes one step later,
        // at the toast view.
        Engine.Content.Resources.Register(ToastTemplates.ContentPath, SceneObject.CreateTemplate("ToastContent", rectTransform: true));

        var creation = ui.Await(Toast.Show("x", 30, 1f, false, null));
        ui.Host.StepUntil(() => creation.IsDone, 5f);

        Assert.Equal("Toast", Assert.IsType<FileNotFoundException>(creation.Exception).Message);
        Assert.Contains(ui.Errors, m => m.Text.Contains("Not found the \"ToastView\"."));
        // The failed view must not stay behind in the area's list.
        Assert.Empty(ui.Manager.Get<ToastContent>()!.SubViews);
    }
}
