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

    private Vector2 _horizontalStartPos;
    private Vector2 _verticalStartPos;
    private float _startDistance;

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

    public override bool CanUse() => Application.IsMobilePlatform;

    public override float MouseX() => Horizontal();

    public override float MouseY() => Vertical();

    public override float Horizontal() => SingleTouchDelta(ref _horizontalStartPos).X;

    public override float Vertical() => SingleTouchDelta(ref _verticalStartPos).Y;

    public override float MouseScrollWheel()
    {
        if (_touchCount() != 2) return 0f;
        var first = _getTouch(0);
        var second = _getTouch(1);
        var distance = Vector2.Distance(first.Position, second.Position);
        if (first.Phase == TouchPhase.Began || second.Phase == TouchPhase.Began)
        {
            _startDistance = distance;
            return 0f;
        }
        if (first.Phase != TouchPhase.Moved && second.Phase != TouchPhase.Moved) return 0f;
        var delta = distance - _startDistance;
        _startDistance = distance;
        return delta;
    }

    // Horizontal and vertical keep a start point each, so each axis reports the movement since its own last read.
    private Vector2 SingleTouchDelta(ref Vector2 start)
    {
        if (_touchCount() != 1) return Vector2.Zero;
        var touch = _getTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                start = touch.Position;
                return Vector2.Zero;
            case TouchPhase.Moved:
                var delta = touch.Position - start;
                start = touch.Position;
                return delta;
            default:
                return Vector2.Zero;
        }
    }
}
