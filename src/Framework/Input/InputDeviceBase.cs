namespace Framework.Input;

/// <summary>Maps the axis names of <see cref="InputAxisType"/> to one method each; an unknown name reads 0.</summary>
public abstract class InputDeviceBase : IInputDevice
{
    public abstract bool CanUse();

    public float GetAxis(string name) => name switch
    {
        InputAxisType.MouseX => MouseX(),
        InputAxisType.MouseY => MouseY(),
        InputAxisType.MouseScrollWheel => MouseScrollWheel(),
        InputAxisType.Horizontal => Horizontal(),
        InputAxisType.Vertical => Vertical(),
        _ => 0f,
    };

    public virtual void Update()
    {
    }

    public abstract float MouseX();

    public abstract float MouseY();

    public abstract float MouseScrollWheel();

    public abstract float Horizontal();

    public abstract float Vertical();
}
