namespace Engine.UI;

/// <summary>An on/off switch: a click while interactable flips <see cref="IsOn"/>; every change raises <see cref="OnValueChanged"/>.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;

    public UIEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>The shown state; writing a different state raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !_isOn;
    }

    /// <summary>Enter or Space on the focused switch flips it.</summary>
    public void OnSubmit()
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !_isOn;
    }
}
