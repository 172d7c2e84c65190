namespace Framework.Input;

/// <summary>The names of the axes that <see cref="InputManager"/> offers on every device.</summary>
public static class InputAxisType
{
    public const string MouseX = "MouseX";
    public const string MouseY = "MouseY";
    public const string MouseScrollWheel = "MouseScrollWheel";
    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
}
