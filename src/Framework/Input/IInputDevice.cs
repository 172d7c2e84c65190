namespace Framework.Input;

/// <summary>A source of the named input axes on one kind of platform.</summary>
public interface IInputDevice
{
    bool CanUse();

    float GetAxis(string name);

    /// <summary>Called once per frame by <see cref="InputManager"/>.</summary>
    void Update();
}
