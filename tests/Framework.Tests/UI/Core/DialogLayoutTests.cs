/*
 * Opens a three-button alert dialog and a toast in a headless engine at five window sizes and
 * checks their screen rectangles. The window size is set on the backend first, then both
 * components are created and stepped until ready. Rectangles are read last, so they reflect a
 * layout made for that size.
 */
using Engine.Core;
using Engine.UI;
using Framework.UI.Components;

namespace Framework.Tests.UICore;

[Collection("Engine")]
public sealed class DialogLayoutTests
{
    [Theory]
    [InlineData(360, 480)]
    [InlineData(450, 800)]
    [InlineData(800, 800)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void A_three_button_dialog_and_a_toast_fit_the_window_with_their_buttons_apart(int width, int height)
    {
        using var ui = new UIEngine();
        ui.Host.Backend.ScreenWidth = width;
        ui.Host.Backend.ScreenHeight = height;
        var dialog = ui.Await(AlertDialog.ShowMessage("步数和时间的最好成绩都会记录下来。", "提示", "确定", "稍后", "取消", false, null)).View;
        var creation = ui.Await(Toast.Show("已复制", 36, 5f, false, null));
        // The awaited task yields a creation handle with its own IsDone, so the toast needs a
        // second wait before Result is read.
        ui.Host.StepUntil(() => creation.IsDone, 5f);
        var toast = Assert.IsType<ToastView>(creation.Result);
        ui.Host.Step();

        var window = new Rect(0, 0, width, height);
        // The panel is reached as the parent of the title, so moving the title deeper in the
        // template changes what is measured.
        var panel = dialog.Title!.SceneObject.Transform.Parent!.SceneObject.RectTransform.GetScreenRect();
        var buttons = new[] { dialog.ConfirmButton!, dialog.NeutralButton!, dialog.CancelButton! }.Select(b => b.SceneObject.RectTransform.GetScreenRect()).ToArray();
        var toastRect = toast.Go.RectTransform.GetScreenRect();
        foreach (var r in buttons.Append(panel).Append(toastRect)) Assert.True(Inside(r, window), $"{r} is not inside the {width}x{height} window");
        foreach (var r in buttons) Assert.True(Inside(r, panel), $"the button {r} leaves the dialog {panel}");
        for (var i = 0; i < buttons.Length; i++)
            for (var j = i + 1; j < buttons.Length; j++)
                Assert.False(buttons[i].Overlaps(buttons[j]), $"{buttons[i]} overlaps {buttons[j]}");
        // The limit follows the shorter side: 180 px for 360x480, 540 px for 2560x1080.
        Assert.True(panel.Width >= 0.5f * Math.Min(width, height), $"the dialog is only {panel.Width} px wide");
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(Rect r, Rect outer) => r.XMin >= outer.XMin - 0.5f && r.YMin >= outer.YMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;
}
