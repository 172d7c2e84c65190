using Engine.UI;

namespace Framework.UI.Components;

/// <summary>
/// An invisible graphic that still takes the pointer: a click catcher that costs no drawing. It builds the
/// graphic's default geometry, which is empty.
/// </summary>
public sealed class Empty4Raycast : Graphic
{
}
