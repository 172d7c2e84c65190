/*
 * Shows an AlertDialogVM in the dialog's controls and turns presses into answers. OnVmChange fills
 * the texts, hides controls without text and attaches the click listeners. The buttons, an outside
 * click and Cancel all meet in Button_OnClick, which passes the button's number to the view model
 * and then closes the view.
 */
using Engine.UI;
using Framework.UI.Core;

namespace Framework.UI.Components;

/// <summary>The modal box of an alert dialog; several can be open at once, the latest on top.</summary>
[UI("AlertDialog")]
public class AlertDialogView : View
{
    [TransformPath("Panel/Title")]
    public Label? Title;

    [TransformPath("Panel/Content")]
    public Label? Message;

    [TransformPath("Panel/ButtonGroup/Confirm")]
    public Button? ConfirmButton;

    [TransformPath("Panel/ButtonGroup/Neutral")]
    public Button? NeutralButton;

    [TransformPath("Panel/ButtonGroup/Cancel")]
    public Button? CancelButton;

    [TransformPath("Background")]
    public Button? OutsideButton;

    /// <summary>
    /// Copied from the view model in OnVmChange; changing it afterwards neither attaches nor
    /// removes the outside listener.
    /// </summary>
    public bool CanceledOnTouchOutside;

#pragma warning disable IDE1006 // names the design documents give these members
    private AlertDialogVM? vm;
#pragma warning restore IDE1006

    public override UILevel UILevel => UILevel.Pop;

    public override bool IsSingle => false;

    /// <summary>Hands the button to the view model, then closes the dialog even when the click callback failed.</summary>
    public void Button_OnClick(int which)
    {
        try
        {
            // Until OnVmChange has run vm is null, and a press only closes the view, with no
            // callback and no Closed flag.
            vm?.OnClick(which);
        }
        finally
        {
            Close();
        }
    }

    /// <summary>
    /// Works even when the cancel button is hidden, since it does not go through that button.
    /// </summary>
    public void Cancel() => Button_OnClick(AlertDialog.BUTTON_NEGATIVE);

    // The texts are read once here; the dialog is short-lived and does not follow later changes.
    protected override void OnVmChange()
    {
        // A missing view model or one of another type stops here, before any control is touched.
        vm = ViewModel as AlertDialogVM
            ?? throw new InvalidOperationException($"AlertDialogView shows an AlertDialogVM, not a {ViewModel?.GetType().Name ?? "null"}.");
        ShowText(Message, vm.Message.Value);
        ShowText(Title, vm.Title.Value);
        ShowButton(ConfirmButton, vm.ConfirmButtonText.Value, AlertDialog.BUTTON_POSITIVE);
        ShowButton(CancelButton, vm.CancelButtonText.Value, AlertDialog.BUTTON_NEGATIVE);
        ShowButton(NeutralButton, vm.NeutralButtonText.Value, AlertDialog.BUTTON_NEUTRAL);
        CanceledOnTouchOutside = vm.CanceledOnTouchOutside.Value;
        // Without the flag the background gets no listener here, so clicking it leaves the dialog
        // open.
        if (CanceledOnTouchOutside && OutsideButton != null)
        {
            OutsideButton.SceneObject.SetActive(true);
            OutsideButton.Interactable = true;
            OutsideButton.OnClick.AddListener(() => Button_OnClick(AlertDialog.BUTTON_NEGATIVE));
        }
    }

    /// <summary>
    /// A missing label is skipped; an empty text deactivates the whole object instead of leaving a
    /// blank label.
    /// </summary>
    private static void ShowText(Label? label, string? text)
    {
        if (label == null) return;
        if (string.IsNullOrEmpty(text))
        {
            label.SceneObject.SetActive(false);
            return;
        }
        label.SceneObject.SetActive(true);
        label.Text = text;
    }

    private void ShowButton(Button? button, string? text, int which)
    {
        if (button == null) return;
        if (string.IsNullOrEmpty(text))
        {
            button.SceneObject.SetActive(false);
            return;
        }
        button.SceneObject.SetActive(true);
        // Listeners are added and not replaced, so a view should be given its view model once; a
        // second pass would answer twice per press. For the confirm button, which is 1, and that
        // number reaches the callback and Result.
        button.OnClick.AddListener(() => Button_OnClick(which));
        var label = button.SceneObject.GetComponentInChildren<Label>();
        if (label != null) label.Text = text;
    }
}
