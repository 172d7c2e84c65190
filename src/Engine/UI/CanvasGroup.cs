using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Controls a whole UI subtree at once: its opacity, whether its selectables react, and whether its
/// graphics catch the pointer (a group that does not block lets presses through to what lies behind).
/// Nested groups multiply their alphas and combine their switches.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    /// <summary>Multiplies the opacity of everything drawn at and below this object, clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
