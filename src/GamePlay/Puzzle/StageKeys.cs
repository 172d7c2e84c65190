/*
 * Polls the keyboard each frame and passes a shortcut on as a click of the board's own undo or
 * redo button, so keys and buttons run the same listeners.
 */
using Engine.Core;
using Engine.Input;

namespace GamePlay.Puzzle;

/// <summary>Desktop shortcuts of the stage screen: Ctrl+Z undoes, Ctrl+Y or Ctrl+Shift+Z redoes.</summary>
public sealed class StageKeys : Behaviour
{
    protected override void Update()
    {
        var ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        if (!ctrl || Screens.ScreenKeys.Covered) return;
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (!PlayArea.TryGetInstance(out var board)) return;
        // With Z and Y pressed in the same frame, only one branch runs: undo without Shift, one
        // redo with it.
        if (Input.GetKeyDown(KeyCode.Z) && !shift) Press(board.undoButton);
        else if (Input.GetKeyDown(KeyCode.Y) || (Input.GetKeyDown(KeyCode.Z) && shift)) Press(board.redoButton);
    }

    private static void Press(Engine.UI.Button button)
    {
        // The shortcut does nothing while its button is not interactable.
        if (button.Interactable) button.OnClick.Invoke();
    }
}
