using Engine.Animation;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>An on/off switch: a press flips it, the background changes and the knob slides to the other end.</summary>
public sealed class OnOffSwitchUI : Behaviour, IPointerDownHandler, ISubmitHandler
{
    public bool isOn;
    [NonSerialized] public float offX;
    [NonSerialized] public float onX;
    public Image BackGroundIcon = null!;
    public RectTransform toggleIndicator = null!;
    public float tweenTime = 0.25f;
    [NonSerialized] public Action<bool>? valueChanged;

    public bool IsOn => isOn;

    /// <summary>
    /// The knob's two ends. The knob starts at the end of the switch's scene state; a switch that starts on has its
    /// knob at the far end, so its off end is the near edge of the background rather than where the knob stands.
    /// </summary>
    protected override void Start()
    {
        onX = BackGroundIcon.SceneObject.RectTransform.Rect.Width - toggleIndicator.Rect.Width;
        offX = isOn ? 0 : toggleIndicator.AnchoredPosition.X;
    }

    protected override void OnEnable() => Toggle(isOn);

    public void OnPointerDown(PointerEventData eventData) => Toggle(!isOn);

    /// <summary>Enter or Space on the focused switch flips it.</summary>
    public void OnSubmit() => Toggle(!isOn);

    public void Toggle(bool value, string setType = "")
    {
        if (isOn == value) return;
        isOn = value;
        ChangeBgImage(value);
        MoveIndicator(isOn);
        valueChanged?.Invoke(isOn);
    }

    public void ChangeBgImage(bool value) => BackGroundIcon.Sprite = Resources.Load<Sprite>(value ? "Custom/on1" : "Custom/off2");

    public void MoveIndicator(bool value) => Tween.AnchorPosX(toggleIndicator, value ? onX : offX, tweenTime);
}
