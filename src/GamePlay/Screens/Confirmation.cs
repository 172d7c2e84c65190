using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Hosting;
using Framework.UI.Components;
using Framework.UI.Core;

namespace GamePlay.Screens;

/// <summary>
/// Asks before something that throws the player's run away, with the framework's alert dialog: 确定 goes on, 取消,
/// Esc and a click outside the box keep things as they are. One question at a time.
/// </summary>
public static class Confirmation
{
    public static string ConfirmText => Texts.Get("common.confirm");
    public static string CancelText => Texts.Get("common.cancel");
    private const int DialogCanvasOrder = 1000;

    private static AlertDialog? s_dialog;
    private static bool s_asking;
    private static EngineLoop? s_engine;

    /// <summary>True from the question until it is answered (in the running engine; a new engine starts with none).</summary>
    public static bool IsOpen => s_asking && EngineLoop.TryGetCurrent(out var loop) && loop == s_engine;

    /// <summary>The dialog on screen, once it has opened.</summary>
    public static AlertDialog? Dialog => s_asking ? s_dialog : null;

    /// <summary>Shows the question; <paramref name="confirmed"/> runs when the player answers 确定.</summary>
    public static void Ask(string message, Action confirmed)
    {
        if (IsOpen) return;
        EnsureUiManager();
        s_engine = EngineLoop.Current;
        s_asking = true;
        s_dialog = null;
        var task = AlertDialog.ShowMessage(message, "", ConfirmText, null, CancelText, true, which =>
        {
            s_asking = false;
            s_dialog = null;
            if (which == AlertDialog.BUTTON_POSITIVE) confirmed();
        });
        task.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully && s_asking) s_dialog = t.Result;
            else if (!t.IsCompletedSuccessfully) s_asking = false;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }

    /// <summary>Answers the open question with 取消 (Esc does this).</summary>
    public static bool Cancel()
    {
        if (!IsOpen || Dialog is not { } dialog) return false;
        dialog.Cancel();
        return true;
    }

    /// <summary>Forgets the question of an engine that has ended.</summary>
    internal static void ResetForTests()
    {
        s_dialog = null;
        s_asking = false;
        s_engine = null;
    }

    /// <summary>The UI manager and the dialog's template are made on first use, in the running engine.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2111", Justification = "Registering a view keeps its methods for the managers, but the UI manager calls none of them by reflection; AddSubView is only ever called directly, where its type argument is annotated.")]
    private static void EnsureUiManager()
    {
        if (SceneObject.Find(UIManager.RootName) != null) return;
        var resources = EngineLoop.Current.Resources;
        if (!resources.IsRegistered(UIManager.RootName)) UIRootTemplate.Register();
        if (!resources.IsRegistered(AlertDialogTemplate.Path)) AlertDialogTemplate.Register();
        UIManager.Ins.CheckType(typeof(AlertDialogView));
        UIManager.Ins.Init();
        UIManager.Ins.Canvas.SortingOrder = DialogCanvasOrder;
    }
}
