/*
 * Opens alert dialogs in a test UI engine and checks what they show, what they report and how they
 * close. Each test creates its own UIEngine, lets it await ShowMessage until the dialog exists,
 * and then acts through a button's click event, a click on the screen or Cancel. The outcome is
 * read from the callback, the view model's Result and Closed, and the manager's list of opened
 * views. Destroyed views are checked after a further host step.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Framework.Execution;
using Framework.Tests.UICore;
using Framework.UI.Components;

namespace Framework.Tests.UI.Components;

[Collection("Engine")]
public sealed class AlertDialogTests
{
    [Fact]
    public void A_dialog_with_only_a_confirm_text_shows_one_button_whose_press_reports_1_and_closes_the_dialog()
    {
        using var ui = new UIEngine();
        var clicks = new List<int>();
        var dialog = ui.Await(AlertDialog.ShowMessage("步数已保存", "提示", "确定", clicks.Add));
        var view = dialog.View;

        Assert.Equal(("提示", "步数已保存"), (view.Title!.Text, view.Message!.Text));
        Assert.True(view.ConfirmButton!.SceneObject.ActiveSelf);
        Assert.False(view.CancelButton!.SceneObject.ActiveSelf);
        Assert.False(view.NeutralButton!.SceneObject.ActiveSelf);
        // The caption is found through a child named "Text", so renaming that child in the dialog
        // template breaks this lookup.
        Assert.Equal("确定", view.ConfirmButton.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Contains(view, ui.Manager.OpenedViews);

        view.ConfirmButton.OnClick.Invoke();
        ui.Host.Step();

        Assert.Equal([AlertDialog.BUTTON_POSITIVE], clicks);
        // The literal 1 pins the number behind BUTTON_POSITIVE, which the comparison with the
        // constant alone would not do.
        Assert.Equal(1, dialog.ViewModel.Result);
        Assert.True(dialog.ViewModel.Closed.Value);
        Assert.DoesNotContain(view, ui.Manager.OpenedViews);
        Assert.True(view.Go.IsDestroyed);
    }

    [Fact]
    public void An_empty_title_or_message_hides_its_text()
    {
        using var ui = new UIEngine();
        // The callback may be null when the caller does not need the answer.
        var dialog = ui.Await(AlertDialog.ShowMessage("", "", "好", null));
        Assert.False(dialog.View.Title!.SceneObject.ActiveSelf);
        Assert.False(dialog.View.Message!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, AlertDialog.BUTTON_POSITIVE)]
    [InlineData(1, AlertDialog.BUTTON_NEUTRAL)]
    [InlineData(2, AlertDialog.BUTTON_NEGATIVE)]
    public void Each_of_three_buttons_reports_its_index(int button, int expected)
    {
        using var ui = new UIEngine();
        // Nullable, so a callback that never ran stays distinct from one that reported 0.
        int? reported = null;
        var dialog = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", "稍后", "取消", false, i => reported = i));
        var view = dialog.View;
        // The array order gives the theory's first number its meaning: 0 is confirm, 1 neutral and
        // 2 cancel. Reordering it would break the pairing with the expected constants.
        var buttons = new[] { view.ConfirmButton!, view.NeutralButton!, view.CancelButton! };
        Assert.All(buttons, b => Assert.True(b.SceneObject.ActiveSelf));

        buttons[button].OnClick.Invoke();

        // No step runs after the click, so the callback and Result are both set before Invoke
        // returns.
        Assert.Equal(expected, reported);
        Assert.Equal(expected, dialog.ViewModel.Result);
    }

    [Fact]
    public void With_cancel_on_touch_outside_a_click_on_the_background_reports_minus_1()
    {
        using var ui = new UIEngine();
        int? reported = null;
        var dialog = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", null, null, true, i => reported = i));
        Assert.True(dialog.View.CanceledOnTouchOutside);

        // The point has to lie on the background and outside the dialog's own box; a layout that
        // covers it would make this test and the next one check something else.
        ui.Host.Click(new Vector2(40, 40));
        ui.Host.Step();

        Assert.Equal(AlertDialog.BUTTON_NEGATIVE, reported);
        Assert.True(dialog.View.Go.IsDestroyed);
    }

    [Fact]
    public void Without_cancel_on_touch_outside_the_background_keeps_no_listener()
    {
        using var ui = new UIEngine();
        int? reported = null;
        var dialog = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", i => reported = i));

        ui.Host.Click(new Vector2(40, 40));
        ui.Host.Step();

        // The click changing nothing could also mean that it missed, so the listener count is
        // checked as well.
        Assert.Equal(0, dialog.View.OutsideButton!.OnClick.ListenerCount);
        Assert.Null(reported);
        Assert.False(dialog.ViewModel.Closed.Value);
    }

    [Fact]
    public void Two_dialogs_are_both_open_the_later_above()
    {
        using var ui = new UIEngine();
        var first = ui.Await(AlertDialog.ShowMessage("1", "t", "确定", null));
        var second = ui.Await(AlertDialog.ShowMessage("2", "t", "确定", null));
        // Views are listed in opening order, and the higher sibling index is what places the
        // second dialog above the first.
        Assert.Equal([first.View, second.View], ui.Manager.OpenedViews);
        Assert.True(second.View.Go.Transform.GetSiblingIndex() > first.View.Go.Transform.GetSiblingIndex());
    }

    [Fact]
    public void A_failing_click_callback_still_closes_the_dialog_and_propagates_to_the_buttons_click_handling()
    {
        using var ui = new UIEngine();
        var dialog = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", _ => throw new InvalidOperationException("boom")));

        // Calling the handler directly lets the exception reach the caller. The second dialog goes
        // through OnClick.Invoke, which returns normally and leaves the exception in the console
        // log.
        var error = Assert.Throws<InvalidOperationException>(() => dialog.View.Button_OnClick(AlertDialog.BUTTON_POSITIVE));

        Assert.Equal("boom", error.Message);
        Assert.True(dialog.ViewModel.Closed.Value);
        Assert.DoesNotContain(dialog.View, ui.Manager.OpenedViews);

        var second = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", _ => throw new InvalidOperationException("boom again")));
        second.View.ConfirmButton!.OnClick.Invoke();
        Assert.True(second.ViewModel.Closed.Value);
        Assert.Contains(ui.Host.Loop.Console.Snapshot(), m => m.Type == LogType.Exception && m.Text.Contains("boom again"));
    }

    [Fact]
    public void WaitForClosed_resumes_a_coroutine_once_the_dialog_was_cancelled()
    {
        using var ui = new UIEngine();
        var dialog = ui.Await(AlertDialog.ShowMessage("m", "t", "确定", null));
        var resumed = false;
        IEnumerator Wait()
        {
            yield return dialog.WaitForClosed();
            resumed = true;
        }
        Executors.RunOnCoroutineNoReturn(Wait());
        // Several frames pass with the dialog open, which shows that the coroutine really waits
        // and does not just resume a frame late.
        ui.Host.Step(3);
        Assert.False(resumed);

        dialog.Cancel();
        ui.Host.Step(2);

        Assert.True(resumed);
        // Cancel leaves the same result as the negative button, so code that waits for closing can
        // treat the two alike.
        Assert.Equal(AlertDialog.BUTTON_NEGATIVE, dialog.ViewModel.Result);
    }

    [Fact]
    public void A_dialog_around_a_content_view_takes_the_button_texts_as_neutral_cancel_confirm_and_becomes_its_sub_view()
    {
        using var ui = new UIEngine(typeof(SingleCommonView));
        // Registered before Open, which needs the panel template to build the content view.
        TestTemplates.RegisterPanel();
        var content = ui.Open<SingleCommonView>();
        int? reported = null;

        // This overload takes its texts as neutral, cancel, confirm and yields the view itself,
        // whereas the one-button overload passes its only text to the confirm button. Mixing up
        // the order swaps captions without a compile error.
        var view = ui.Await(AlertDialog.ShowMessage(content, "标题", "中立", "取消", "确认", false, i => reported = i));

        string TextOf(Engine.UI.Button b) => b.SceneObject.GetComponentInChildren<Engine.UI.Label>()!.Text;
        Assert.Equal(("中立", "取消", "确认"), (TextOf(view.NeutralButton!), TextOf(view.CancelButton!), TextOf(view.ConfirmButton!)));
        Assert.False(view.Message!.SceneObject.ActiveSelf);
        Assert.Same(view, content.GetSubView<AlertDialogView>());
        Assert.Same(content.Go.Transform, view.Go.Transform.Parent);

        view.NeutralButton!.OnClick.Invoke();

        Assert.Equal(AlertDialog.BUTTON_NEUTRAL, reported);
        // Closing must also detach the dialog from the content view, not only report the click.
        Assert.Null(content.GetSubView<AlertDialogView>());
    }

    [Fact]
    public void Without_its_template_the_dialog_task_fails_and_logs_the_error()
    {
        using var ui = new UIEngine(componentTemplates: false);
        var task = AlertDialog.ShowMessage("m", "t", "确定", null);
        // The task is stepped by hand because its failure is what the test examines. The limit
        // ends the loop if the task never completes, and IsFaulted then fails.
        ui.Host.StepUntil(() => task.IsCompleted, 5f);

        Assert.True(task.IsFaulted);
        // Task.Exception is an AggregateException, so the real cause sits in InnerException.
        Assert.IsType<FileNotFoundException>(task.Exception!.InnerException);
        Assert.Empty(ui.Manager.OpenedViews);
        Assert.Contains(ui.Errors, m => m.Text.Contains("Not found the window path = \"AlertDialog\"."));
        Assert.Contains(ui.Errors, m => m.Text.Contains(nameof(FileNotFoundException)));
    }
}
