using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A control that picks one of its <see cref="Options"/>. The caption shows the picked option; a click while
/// interactable opens a list below the control (above it when there is no room below), drawn over the rest of
/// its canvas, one row per option as tall as the control, the picked row marked. A click on a row picks it
/// and closes the list; a press elsewhere or Escape closes it too.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, IKeyboardFocus
{
    private static readonly Color ListColor = Color.White;
    private static readonly Color MarkColor = new(0.78f, 0.87f, 1f);
    private const float TextInset = 20f;

    private List<OptionData> _options = new();
    private int _value;
    [NonSerialized] private SceneObject? _list;

    /// <summary>The options, in order; changing the list directly does not refresh the caption.</summary>
    public List<OptionData> Options => _options;

    /// <summary>The picked option's index, kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Raised with the new index when <see cref="Value"/> changes.</summary>
    public UIEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the picked option's text.</summary>
    public Label? CaptionText { get; set; }

    /// <summary>Shows the picked option's picture; off when the option has none.</summary>
    public Image? CaptionImage { get; set; }

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => _list != null;

    /// <summary>Sets <see cref="Value"/> without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    /// <summary>Writes the picked option to the caption: its text and picture, or none of either without options.</summary>
    public void RefreshShownValue()
    {
        var option = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (CaptionText != null) CaptionText.Text = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image != null;
        }
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options.AddRange(options);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var text in texts) _options.Add(new OptionData(text));
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value becomes 0 without raising <see cref="OnValueChanged"/>.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    /// <summary>Opens the list on the control's canvas; the list takes the keyboard so that Escape closes it.</summary>
    public void Show()
    {
        if (_list != null || !IsActiveAndEnabled || !EngineLoop.TryGetCurrent(out var loop)) return;
        var canvas = FindCanvas();
        if (canvas == null) return;
        _list = BuildList(canvas, loop.Backend.ScreenHeight);
        loop.EventSystem.SetKeyboardFocus(this);
    }

    /// <summary>Closes the list, removing its objects.</summary>
    public void Hide()
    {
        if (_list == null) return;
        if (EngineLoop.TryGetCurrent(out var loop)) loop.EventSystem.ReleaseKeyboardFocus(this);
        DestroyList();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    internal void Pick(int index)
    {
        Value = index;
        Hide();
    }

    protected internal override void Start()
    {
        base.Start();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    void IKeyboardFocus.ProcessKeys(InputState input)
    {
        if (!IsActiveAndEnabled || _list == null || _list.IsDestroyed)
        {
            Hide();
            return;
        }
        if (!input.IsDown(KeyCode.Escape)) return;
        input.ConsumeKeyDown(KeyCode.Escape);
        Hide();
    }

    bool IKeyboardFocus.Owns(SceneObject? pressed)
    {
        for (var t = pressed?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == SceneObject || t.SceneObject == _list) return true;
        return false;
    }

    bool IKeyboardFocus.BlocksOutsidePress => true;

    void IKeyboardFocus.FocusLost() => DestroyList();

    private void Set(int value, bool notify)
    {
        var clamped = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (clamped == _value) return;
        _value = clamped;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(_value);
    }

    private Canvas? FindCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas && t is RectTransform) return canvas;
        return null;
    }

    private SceneObject BuildList(Canvas canvas, int screenHeight)
    {
        var canvasRect = canvas.SceneObject.RectTransform;
        canvasRect.GetScreenFrame(out _, out var scale);
        var sx = MathF.Abs(scale.X) > 0 ? MathF.Abs(scale.X) : 1f;
        var sy = MathF.Abs(scale.Y) > 0 ? MathF.Abs(scale.Y) : 1f;
        var own = SceneObject.RectTransform.GetScreenRect();
        var total = own.Height * _options.Count;
        var below = own.Y - total >= 0 || own.YMax + total > screenHeight;
        var top = below ? own.Y : own.YMax + total;
        var list = new SceneObject(Name + " List", canvasRect, rectTransform: true);
        list.RectTransform.Place(canvasRect.Pivot, canvasRect.ScreenToLocal(new Vector2(own.Center.X, top)), new Vector2(own.Width / sx, total / sy), new Vector2(0.5f, 1f));
        list.AddComponent<Image>().Color = ListColor;
        var rowHeight = own.Height / sy;
        for (var i = 0; i < _options.Count; i++) AddRow(list, i, rowHeight);
        return list;
    }

    private void AddRow(SceneObject list, int index, float height)
    {
        var option = _options[index];
        var row = new SceneObject("Item " + index, list.Transform, rectTransform: true);
        var rt = row.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, -index * height);
        row.AddComponent<Image>().Color = index == _value ? MarkColor : Color.Clear;
        var item = row.AddComponent<DropdownItem>();
        item.Owner = this;
        item.Index = index;

        var left = TextInset;
        if (option.Image is { } sprite)
        {
            var picture = new SceneObject("Item Image", row.Transform, rectTransform: true);
            picture.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(TextInset + height * 0.4f, 0), new Vector2(height * 0.8f, height * 0.8f));
            var image = picture.AddComponent<Image>();
            image.Sprite = sprite;
            image.PreserveAspect = true;
            image.RaycastTarget = false;
            left += height * 0.8f + TextInset;
        }
        var textObject = new SceneObject("Item Label", row.Transform, rectTransform: true);
        textObject.RectTransform.Stretch(left, 0, TextInset, 0);
        var label = textObject.AddComponent<Label>();
        label.Text = option.Text ?? "";
        label.Alignment = TextAnchor.MiddleLeft;
        if (CaptionText is { } caption)
        {
            label.Font = caption.Font;
            label.FontSize = caption.FontSize;
            label.Color = caption.Color;
        }
        else label.Color = Color.Black;
    }

    private void DestroyList()
    {
        var list = _list;
        _list = null;
        if (list == null || list.IsDestroyed) return;
        list.SetActive(false);
        SceneObject.Destroy(list);
    }
}
