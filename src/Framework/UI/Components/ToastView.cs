/*
 * Holds the label and layout element that Toast works on while showing and dismissing a message.
 */
using Engine.UI;
using Framework.UI.Core;

namespace Framework.UI.Components;

/// <summary>One toast in the toast area.</summary>
[UI("Toast")]
public class ToastView : View
{
    [TransformPath("content/Text")]
    public Label? Text;

    /// <summary>
    /// Toast sets IgnoreLayout here before flying, so ToastLayout stops resetting the position.
    /// </summary>
    public LayoutElement? LayoutElement;

    public override UILevel UILevel => UILevel.Toast;

    public override bool IsSingle => false;

    public override void Start() => LayoutElement = Go.GetComponent<LayoutElement>();

    protected override void OnVmChange()
    {
    }
}
