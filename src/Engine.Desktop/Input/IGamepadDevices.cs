using SDL;

namespace Engine.Desktop.Input;

/// <summary>Opens and closes gamepads: a pad sends its button and axis events only while it is open.</summary>
internal interface IGamepadDevices
{
    /// <summary>Opens the pad; false when it could not be opened.</summary>
    bool Open(SDL_JoystickID pad);

    void Close(SDL_JoystickID pad);
}
