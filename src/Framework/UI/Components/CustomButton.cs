using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Framework.UI.Binding.Wrappers;

namespace Framework.UI.Components;

/// <summary>
/// A button that tells single, double and long clicks apart, repeats a long-press event while held, raises
/// press and release events and can be shown grey. Command bindings listen to <see cref="OnSingleClick"/>;
/// a bound flag shows or hides the button's object.
/// </summary>
public class CustomButton : Button, IComponentEvent, IFieldChangeCb<bool>
{
    /// <summary>The resource path of the material shared by all grey buttons.</summary>
    public const string GrayMaterialPath = "ImageGrayMaterial";

    private static Material? s_grayMat;

    /// <summary>Minimum gap in seconds between two releases for clicks to be raised on <see cref="OnSingleClick"/>.</summary>
    public float singleClickIntervalTime = 0.3f;

    /// <summary>Largest gap in seconds between two releases that form a double click.</summary>
    public float doubleClickIntervalTime = 0.3f;

    /// <summary>Seconds of holding for a long click and for the long-press repeat to start.</summary>
    public float longClickTime = 1f;

    /// <summary>Seconds between two long-press events.</summary>
    public float longPressIntervalTime = 0.3f;

    private bool _isPointDown;
    private float _lastInvokeTime;
    private float _lastUpTime;
    private float _upTime;
    private float _lastDownTime;
    private float _downTime;
    private int _clickCount;
    private Material? _selfMat;
    private Label? _textComponent;
    private RichLabel? _richLabel;
    private string _text = "";

    public UIEvent OnSingleClick { get; private set; } = new();
    public UIEvent OnDoubleClick { get; private set; } = new();
    public UIEvent OnLongClick { get; private set; } = new();
    public UIEvent OnLongPress { get; private set; } = new();
    public UIEvent OnDown { get; private set; } = new();
    public UIEvent OnUp { get; private set; } = new();

    /// <summary>The grey material once a started button has loaded it.</summary>
    public static Material? GrayMaterial => s_grayMat;

    /// <summary>The previous press, in game seconds.</summary>
    public float LastDownTime => _lastDownTime;

    /// <summary>
    /// The caption: read from the first label in the button's object or its children, else from the first
    /// rich-text label there; written to both.
    /// </summary>
    public string Text
    {
        get => _textComponent?.Text ?? _richLabel?.Text ?? "";
        set
        {
            _text = value ?? "";
            WriteText();
        }
    }

    /// <summary>Forgets the shared grey material, so that the next started button loads it from the running engine.</summary>
    public static void ResetGrayMaterial() => s_grayMat = null;

    /// <summary>Shows the button grey and sets whether it still reacts.</summary>
    public void SetGray(bool interactable)
    {
        if (TargetGraphic != null) TargetGraphic.Material = s_grayMat;
        Interactable = interactable;
    }

    /// <summary>Puts the button's own material back and makes it react.</summary>
    public void SetNormal()
    {
        if (TargetGraphic != null) TargetGraphic.Material = _selfMat;
        Interactable = true;
    }

    public UIEvent GetComponentEvent() => OnSingleClick;

    public Action<bool>? GetFieldChangeCb() => SceneObject.SetActive;

    protected override void Awake()
    {
        base.Awake();
        _textComponent = GetComponentInChildren<Label>(includeInactive: true);
        _richLabel = GetComponentInChildren<RichLabel>(includeInactive: true);
        if (_text.Length > 0) WriteText();
        _selfMat = TargetGraphic?.Material;
    }

    protected override void Start()
    {
        base.Start();
        s_grayMat ??= Resources.Load<Material>(GrayMaterialPath);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _lastDownTime = _downTime;
        _downTime = Time.TimeSinceStart;
        OnDown.Invoke();
        _isPointDown = true;
        _lastInvokeTime = _downTime;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!IsInteractable()) return;
        _lastUpTime = _upTime;
        _upTime = Time.TimeSinceStart;
        OnUp.Invoke();
        CheckSingleClick();
        CheckDoubleClick();
        CheckLongClick();
        _isPointDown = false;
    }

    /// <summary>Routes clicks to <see cref="OnSingleClick"/> once two releases are far enough apart; true when they are.</summary>
    public bool CheckSingleClick()
    {
        if (_upTime - _lastUpTime < singleClickIntervalTime) return false;
        OnClick = OnSingleClick;
        return true;
    }

    /// <summary>Counts the release towards a double click; true when it completes one and <see cref="OnDoubleClick"/> was raised.</summary>
    public bool CheckDoubleClick()
    {
        if (_upTime - _lastUpTime > doubleClickIntervalTime)
        {
            _clickCount = 1;
            return false;
        }
        _clickCount++;
        if (_clickCount <= 1) return false;
        OnDoubleClick.Invoke();
        _clickCount = 0;
        return true;
    }

    /// <summary>Raises <see cref="OnLongClick"/> when the release ends a hold of at least <see cref="longClickTime"/>.</summary>
    public bool CheckLongClick()
    {
        if (_upTime - _downTime < longClickTime) return false;
        OnLongClick.Invoke();
        return true;
    }

    protected override void Update()
    {
        if (!_isPointDown) return;
        if (!PointerOver())
        {
            _isPointDown = false;
            return;
        }
        var now = Time.TimeSinceStart;
        if (now - _downTime >= longClickTime && now - _lastInvokeTime > longPressIntervalTime)
        {
            OnLongPress.Invoke();
            _lastInvokeTime = now;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _isPointDown = false;
    }

    private void WriteText()
    {
        if (_textComponent != null) _textComponent.Text = _text;
        if (_richLabel != null) _richLabel.Text = _text;
    }

    /// <summary>Whether the pointer is still over the button's rectangle; leaving it ends the hold.</summary>
    private bool PointerOver()
    {
        var p = Engine.Input.Input.MousePosition;
        return SceneObject.RectTransform.GetScreenRect().Contains(new Vector2(p.X, p.Y));
    }
}
