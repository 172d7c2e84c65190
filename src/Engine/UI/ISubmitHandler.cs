namespace Engine.UI;

/// <summary>A control the keyboard can reach: the focus ring stops on it, and Enter or Space activates it.</summary>
public interface ISubmitHandler
{
    /// <summary>Activates the control as a click would.</summary>
    void OnSubmit();
}
