using Framework.UI.Core;

namespace Framework.UI.Components;

/// <summary>The shared area that lays out the visible toasts.</summary>
[UI("ToastContent")]
public class ToastContent : View
{
    public override UILevel UILevel => UILevel.Toast;

    protected override void OnVmChange()
    {
    }
}
