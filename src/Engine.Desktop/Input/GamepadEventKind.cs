namespace Engine.Desktop.Input;

/// <summary>What happened to a gamepad, as SDL queues it.</summary>
internal enum GamepadEventKind
{
    Added,
    Removed,
    ButtonDown,
    ButtonUp,
    AxisMotion,
}
