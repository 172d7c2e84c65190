using Engine.Core;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A control that holds the keyboard: a text field being edited or an open drop-down list. The event system
/// gives it the keys before any behaviour updates, so the keys it uses can be kept from the game, and takes
/// the focus from it when the pointer goes down outside it.
/// </summary>
internal interface IKeyboardFocus
{
    /// <summary>Handles this frame's keys and typed text; runs right after the input is read.</summary>
    void ProcessKeys(InputState input);

    /// <summary>True when a press on the object (null: on no UI at all) is a press inside this control.</summary>
    bool Owns(SceneObject? pressed);

    /// <summary>
    /// True when a press outside the control only takes the focus away and reaches nothing else: an open list
    /// closes without the press landing on what lies under it. A text field lets the press through.
    /// </summary>
    bool BlocksOutsidePress { get; }

    /// <summary>The focus went elsewhere; the control ends what it was doing. The event system has already let go of it.</summary>
    void FocusLost();
}
