using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Framework.UI.Components;

/// <summary>What an alert dialog shows and the button it ended with; an empty text hides its control.</summary>
public class AlertDialogVM : ViewModel
{
#pragma warning disable IDE1006 // names the design documents give these members
    private int result;
#pragma warning restore IDE1006

    /// <summary>The button pressed: <see cref="AlertDialog.BUTTON_POSITIVE"/>, <see cref="AlertDialog.BUTTON_NEUTRAL"/> or <see cref="AlertDialog.BUTTON_NEGATIVE"/>.</summary>
    public int Result => result;

    public ObservableProperty<string> Title { get; } = new("");

    public ObservableProperty<string> Message { get; } = new("");

    public ObservableProperty<string> ConfirmButtonText { get; } = new("");

    public ObservableProperty<string> NeutralButtonText { get; } = new("");

    public ObservableProperty<string> CancelButtonText { get; } = new("");

    public ObservableProperty<bool> CanceledOnTouchOutside { get; } = new(false);

    /// <summary>Called with the index of the button pressed.</summary>
    public Action<int>? Click { get; set; }

    /// <summary>Becomes true once a button was handled, also when the click callback failed.</summary>
    public ObservableProperty<bool> Closed { get; } = new(false);

    public void OnClick(int which)
    {
        result = which;
        try
        {
            Click?.Invoke(which);
        }
        finally
        {
            Closed.Value = true;
        }
    }
}
