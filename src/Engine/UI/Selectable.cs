using Engine.Core;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>
/// A UI control with states: normal, highlighted (under the pointer), pressed and disabled. Its target
/// graphic (by default the graphic on its own object) is tinted by the state's colour of <see cref="Colors"/>.
/// It is disabled when <see cref="Interactable"/> is off or an enclosing canvas group is not interactable.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic != null && _targetGraphic.TintSource == this) _targetGraphic.TintSource = null;
            _targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>True while the pointer that went down on this control is held.</summary>
    internal bool IsPointerDown { get; private set; }

    /// <summary>True when the control reacts: it is interactable and so is every canvas group above it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>The tint of the current state.</summary>
    internal Color StateColor
    {
        get
        {
            if (!IsInteractable()) return Colors.Disabled;
            var inside = EngineLoop.TryGetCurrent(out var loop) && loop.EventSystem.IsUnderPointer(SceneObject);
            if (inside && IsPointerDown) return Colors.Pressed;
            return inside ? Colors.Highlighted : Colors.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPointerDown = false;

    protected internal override void Awake()
    {
        if (_targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void Start()
    {
        if (_targetGraphic == null) TargetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnDisable() => IsPointerDown = false;
}
