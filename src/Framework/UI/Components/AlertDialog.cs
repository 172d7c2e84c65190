/*
 * Opens alert dialogs and ties each AlertDialogView to its AlertDialogVM. The static ShowMessage
 * overloads fill or take a view model, open a view through the UI manager and end in Show, so
 * awaiting them waits for the opening and not for an answer. A press then travels from the view to
 * the view model, which stores the button, runs the callback and sets Closed, the flag
 * WaitForClosed polls.
 */
using Engine.Core;
using Framework.Async;
using Framework.Execution;
using Framework.UI.Core;

namespace Framework.UI.Components;

using Log = Framework.Log.Log;

/// <summary>
/// A modal message box with up to three buttons. The <c>ShowMessage</c> tasks complete once the dialog is on
/// screen; its end is seen through <see cref="WaitForClosed"/> or the view model's <c>Closed</c>. Main thread only.
/// </summary>
public class AlertDialog
{
    public const int BUTTON_POSITIVE = 1;
    public const int BUTTON_NEGATIVE = -1;
    /// <summary>
    /// Zero is also what the view model's Result holds before a press, so read Closed first to tell
    /// a neutral answer from no answer yet.
    /// </summary>
    public const int BUTTON_NEUTRAL = 0;

#pragma warning disable IDE1006 // names the design documents give these members
    private readonly View? contentView;
#pragma warning restore IDE1006

    public AlertDialog(AlertDialogView view, AlertDialogVM viewModel) : this(view, null, viewModel)
    {
    }

    /// <summary>
    /// A null contentView gives a plain message box, while a null view or view model is refused at
    /// once.
    /// </summary>
    public AlertDialog(AlertDialogView view, View? contentView, AlertDialogVM viewModel)
    {
        View = view ?? throw new ArgumentNullException(nameof(view));
        ViewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        this.contentView = contentView;
    }

    public AlertDialogView View { get; }

    public AlertDialogVM ViewModel { get; }

    public static UIManager GetUIViewLocator() => UIManager.Ins;

    /// <summary>
    /// The only button takes the confirm slot, so pressing it hands 1 to clickCallback; clicks on
    /// the background do not cancel.
    /// </summary>
    public static Task<AlertDialog> ShowMessage(string message, string title, string buttonText, Action<int>? clickCallback)
        => ShowMessage(message, title, buttonText, null, null, false, clickCallback);

    /// <summary>
    /// Button texts run confirm, neutral, cancel here, and a null text leaves that button out.
    /// </summary>
    public static Task<AlertDialog> ShowMessage(string message, string title, string? confirmButtonText, string? neutralButtonText,
        string? cancelButtonText, bool canceledOnTouchOutside, Action<int>? clickCallback)
    {
        var viewModel = NewViewModel(title, confirmButtonText, neutralButtonText, cancelButtonText, canceledOnTouchOutside, clickCallback);
        viewModel.Message.Value = message;
        return ShowMessage(viewModel);
    }

    public static async Task<AlertDialog> ShowMessage(AlertDialogVM viewModel)
    {
        ArgumentNullException.ThrowIfNull(viewModel);
        AlertDialogView? view = null;
        try
        {
            view = (AlertDialogView)await GetUIViewLocator().OpenAsync<AlertDialogView>(null);
            var dialog = new AlertDialog(view, viewModel);
            dialog.Show();
            return dialog;
        }
        catch (Exception e)
        {
            // The view is still null when opening itself failed; after that point an error must
            // close it, or a half-prepared dialog would stay open. The error is logged and
            // rethrown, so the awaiting caller sees it too.
            if (view != null) GetUIViewLocator().Close(view);
            Log.Error(e);
            throw;
        }
    }

    /// <summary>A dialog around the caller's content view; note the button order: neutral, cancel, confirm.</summary>
    public static async Task<AlertDialogView> ShowMessage(View contentView, string title, string? neutralButtonText, string? cancelButtonText,
        string? confirmButtonText, bool canceledOnTouchOutside, Action<int>? clickCallback)
    {
        ArgumentNullException.ThrowIfNull(contentView);
        // Message keeps its initial "", so the view hides its message label.
        var viewModel = NewViewModel(title, confirmButtonText, neutralButtonText, cancelButtonText, canceledOnTouchOutside, clickCallback);
        var view = (AlertDialogView)await GetUIViewLocator().OpenAsync<AlertDialogView>(null);
        new AlertDialog(view, contentView, viewModel).Show();
        return view;
    }

    public void Show()
    {
        // The view model goes in first, so the view is not made visible before it has one.
        View.SetVm(ViewModel);
        contentView?.AddSubView(View);
        View.Visible(true);
        View.OnShow();
    }

    /// <summary>
    /// Once shown, this counts as a negative answer: the callback receives -1, Closed becomes true
    /// and the view closes.
    /// </summary>
    public void Cancel() => View.Cancel();

    /// <summary>A coroutine wait that ends once a button was handled.</summary>
    public CustomYieldInstruction WaitForClosed() => Executors.WaitWhile(() => !ViewModel.Closed.Value);

    /// <summary>
    /// Null captions become "", which the view reads as "hide this button".
    /// </summary>
    private static AlertDialogVM NewViewModel(string title, string? confirmButtonText, string? neutralButtonText, string? cancelButtonText,
        bool canceledOnTouchOutside, Action<int>? clickCallback)
    {
        var viewModel = new AlertDialogVM { Click = clickCallback };
        viewModel.Title.Value = title;
        viewModel.ConfirmButtonText.Value = confirmButtonText ?? "";
        viewModel.NeutralButtonText.Value = neutralButtonText ?? "";
        viewModel.CancelButtonText.Value = cancelButtonText ?? "";
        viewModel.CanceledOnTouchOutside.Value = canceledOnTouchOutside;
        return viewModel;
    }
}
