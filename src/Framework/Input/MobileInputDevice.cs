using System.Numerics;
using Engine.Input;
using Engine.Platform;

namespace Framework.Input;

/// <summary>
/// Axes from touches: a one-finger drag moves the pointer and navigation axes, a two-finger pinch zooms. Each read
/// consumes the movement since the previous read, so one frame's movement is reported once across all axes.
/// </summary>
public sealed class MobileInputDevice : InputDeviceBase
{
    private readonly Func<int> _touchCount;
    private readonly Func<int, Touch> _getTouch;

    private Vector2 horizontalStartPos;
    private Vector2 verticalStartPos;
    private float startDistance;

    public MobileInputDevice()
        : this(static () => Engine.Input.Input.TouchCount, static i => Engine.Input.Input.GetTouch(i))
    {
    }

    /// <summary>A device over another source of touches, such as a recorded gesture.</summary>
    public MobileInputDevice(Func<int> touchCount, Func<int, Touch> getTouch)
    {
        ArgumentNullException.ThrowIfNull(touchCount);
        ArgumentNullException.ThrowIfNull(getTouch);
        _touchCount = touchCount;
        _getTouch = getTouch;
    }

    public override bool CanUse() => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public override float MouseX() => Horizontal();

    public override float MouseY() => Vertical();

    public override float Horizontal()
    {
        if (_touchCount() != 1) return 0f;
        var touch = _getTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                horizontalStartPos = touch.Position;
                return 0f;
            case TouchPhase.Moved:
                var delta = touch.Position.X - horizontalStartPos.X;
                horizontalStartPos = touch.Position;
                return delta;
            default:
                return 0f;
        }
    }

    public override float Vertical()
    {
        if (_touchCount() != 1) return 0f;
        var touch = _getTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                verticalStartPos = touch.Position;
                return 0f;
            case TouchPhase.Moved:
                var delta = touch.Position.Y - verticalStartPos.Y;
                verticalStartPos = touch.Position;
                return delta;
            default:
                return 0f;
        }
    }

    public override float MouseScrollWheel()
    {
        if (_touchCount() != 2) return 0f;
        var first = _getTouch(0);
        var second = _getTouch(1);
        var distance = Vector2.Distance(first.Position, second.Position);
        if (first.Phase == TouchPhase.Began || second.Phase == TouchPhase.Began)
        {
            startDistance = distance;
            return 0f;
        }
        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved) return 0f;
        var delta = distance - startDistance;
        startDistance = distance;
        return delta;
    }
}
