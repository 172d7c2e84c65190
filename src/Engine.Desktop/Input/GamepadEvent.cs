using SDL;

namespace Engine.Desktop.Input;

/// <summary>
/// One gamepad event from SDL's queue: the pad it came from, its time on SDL's clock (nanoseconds since SDL started),
/// and the button, or the axis and its position (-32768 to 32767; a stick's y grows downward).
/// </summary>
internal readonly record struct GamepadEvent(
    GamepadEventKind Kind,
    SDL_JoystickID Pad,
    ulong TimeNs,
    SDL_GamepadButton Button = SDL_GamepadButton.SDL_GAMEPAD_BUTTON_INVALID,
    SDL_GamepadAxis Axis = SDL_GamepadAxis.SDL_GAMEPAD_AXIS_INVALID,
    short Value = 0)
{
    /// <summary>The gamepad event an SDL event is; false for every other kind of event.</summary>
    public static bool TryFrom(in SDL_Event e, out GamepadEvent gamepadEvent)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_GAMEPAD_ADDED:
                gamepadEvent = new GamepadEvent(GamepadEventKind.Added, e.gdevice.which, e.gdevice.timestamp);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED:
                gamepadEvent = new GamepadEvent(GamepadEventKind.Removed, e.gdevice.which, e.gdevice.timestamp);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN or SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP:
                var kind = (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN ? GamepadEventKind.ButtonDown : GamepadEventKind.ButtonUp;
                gamepadEvent = new GamepadEvent(kind, e.gbutton.which, e.gbutton.timestamp, Button: (SDL_GamepadButton)e.gbutton.button);
                return true;
            case SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION:
                gamepadEvent = new GamepadEvent(GamepadEventKind.AxisMotion, e.gaxis.which, e.gaxis.timestamp, Axis: (SDL_GamepadAxis)e.gaxis.axis, Value: e.gaxis.value);
                return true;
            default:
                gamepadEvent = default;
                return false;
        }
    }
}
