/*
 * Tags each WindowEvent so InputTranslator can choose its handling and know which fields matter.
 */
namespace Engine.Desktop.Input;

/// <summary>What a <see cref="WindowEvent"/> reports.</summary>
internal enum WindowEventKind
{
    PointerMoved,
    ButtonDown,
    ButtonUp,
    Wheel,
    KeyDown,
    KeyUp,
    TextEditing,
    TextInput,
    FocusGained,
    FocusLost,
    CloseRequested,
}
