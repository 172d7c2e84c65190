using Engine.UI;

namespace Framework.Util;

public static class ToggleExtension
{
    /// <summary>Adds <paramref name="callback"/> to the toggle's value-changed event.</summary>
    public static T RegOnValueChangedEvent<T>(this T toggle, Action<bool> callback) where T : Toggle
    {
        ArgumentNullException.ThrowIfNull(callback);
        toggle.OnValueChanged.AddListener(callback);
        return toggle;
    }
}
