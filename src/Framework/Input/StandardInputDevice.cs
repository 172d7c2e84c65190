/*
 * Serves pointer movement as a difference stored by Update, and reads the wheel and keyboard axes
 * from the engine at each call. Repeated MouseX or MouseY reads between two Updates therefore
 * return the same value.
 */
using System.Numerics;
using Framework.Core;
using EngineInput = Engine.Input.Input;

namespace Framework.Input;

/// <summary>Axes from the mouse (its movement per frame and its wheel) and the engine's configured keyboard axes.</summary>
public sealed class StandardInputDevice : InputDeviceBase
{
#pragma warning disable IDE1006 // names the design documents give these members
    private Vector2 mousePosDelta;
    private Vector3 lastMousePos;
#pragma warning restore IDE1006

    /// <summary>
    /// Starts from the present position, so the first Update does not report a jump from the zero
    /// vector.
    /// </summary>
    public StandardInputDevice() => lastMousePos = EngineInput.MousePosition;

    public override bool CanUse() => FApplication.IsPC;

    public override void Update()
    {
        var current = EngineInput.MousePosition;
        // Moving from (100, 50) to (110, 45) gives (10, -5).
        mousePosDelta = new Vector2(current.X - lastMousePos.X, current.Y - lastMousePos.Y);
        lastMousePos = current;
    }

    public override float MouseX() => mousePosDelta.X;

    public override float MouseY() => mousePosDelta.Y;

    public override float MouseScrollWheel() => EngineInput.GetAxis("Mouse ScrollWheel");

    public override float Horizontal() => EngineInput.GetAxis("Horizontal");

    public override float Vertical() => EngineInput.GetAxis("Vertical");
}
