using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The editing shared by the text fields: a click while interactable focuses the field (one field at a time
/// holds the keyboard), typed characters go in at the caret up to <see cref="CharacterLimit"/>, Backspace and
/// Delete remove, the arrows, Home and End move the caret, and Ctrl+V pastes where the platform has a
/// clipboard. Enter submits and ends the edit; Escape, a press outside the field and
/// <see cref="DeactivateInputField"/> end it. The keys a focused field uses are kept from the game, so
/// Escape that ends an edit does not also go back. A read-only field takes the focus but not edits. While the
/// system's input method composes (a Chinese word typed by its sounds), the composition is shown underlined at the
/// caret, outside <see cref="Text"/>, until the input method commits it as typed text; the caret's place is given to
/// the platform every frame the field draws, so the input method's window opens beside it.
/// </summary>
/// <typeparam name="TText">The graphic that shows the text.</typeparam>
public abstract class InputFieldBase<TText> : Selectable, IPointerClickHandler, IKeyboardFocus, ICaretSource where TText : Graphic
{
    private const float BlinkPeriod = 1f;
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;
    private const float CaretWidthUnits = 3f;
    private const float UnderlineUnits = 2f;

    private string _text = "";
    private TText? _textComponent;
    private Graphic? _placeholder;
    private int _characterLimit;
    [NonSerialized] private int _caret;
    [NonSerialized] private bool _focused;
    [NonSerialized] private SceneObject? _caretObject;
    [NonSerialized] private float _blinkStart;
    [NonSerialized] private KeyCode _repeatKey;
    [NonSerialized] private float _repeatAt;
    [NonSerialized] private string _composition = "";
    [NonSerialized] private int _compositionCursor;

    /// <summary>The text; setting it (cut to <see cref="CharacterLimit"/>) raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Raised with the text after every change: a typed character, a paste, a removal, or a new <see cref="Text"/>.</summary>
    public UIEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>Raised once with the final text when an edit ends, however it ends.</summary>
    public UIEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Raised with the text when Enter ends the edit, before <see cref="OnEndEdit"/>.</summary>
    public UIEvent<string> OnSubmit { get; private set; } = new();

    /// <summary>Where the text is shown.</summary>
    public TText? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    /// <summary>Shown while the text is empty and the field is not being edited.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            Refresh();
        }
    }

    /// <summary>The most characters (UTF-16 units) the text may hold; 0 for no limit. A lower limit cuts the text.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) Text = _text;
        }
    }

    /// <summary>A read-only field can be focused and its caret moved, but typing, removing and pasting do nothing.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>The caret's place: the number of text units before it.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Snap(Math.Clamp(value, 0, _text.Length));
            RestartBlink();
        }
    }

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string text) => SetText(text, notify: false);

    /// <summary>Starts editing with the caret at the end of the text, ending the edit of any other field.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable() || !EngineLoop.TryGetCurrent(out var loop)) return;
        _focused = true;
        _caret = _text.Length;
        _repeatKey = KeyCode.None;
        loop.EventSystem.SetKeyboardFocus(this);
        if (!_focused) return;
        CreateCaret();
        RestartBlink();
        Refresh();
    }

    /// <summary>Ends the edit, raising <see cref="OnEndEdit"/>; does nothing when the field is not being edited.</summary>
    public void DeactivateInputField() => EndEdit(submit: false);

    /// <summary>
    /// Starts editing when needed and puts the caret at the character boundary nearest the click; while the input
    /// method composes, the caret stays with the composition.
    /// </summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
        if (_focused && _composition.Length == 0) PlaceCaretAt(eventData.Position);
    }

    /// <summary>
    /// The caret goes to the boundary on the clicked line (or the nearest line) whose caret is nearest the pointer
    /// across. Only a click does this, so measuring the text once per boundary costs nothing that matters.
    /// </summary>
    private void PlaceCaretAt(Vector2 screenPoint)
    {
        if (_textComponent is not { } text || !text.IsActiveAndEnabled || !EngineLoop.TryGetCurrent(out var loop)) return;
        var rt = text.RectTransform;
        rt.GetScreenFrame(out _, out var scale);
        var pixelsPerUnit = MathF.Abs(scale.Y);
        var screen = rt.GetScreenRect();
        var height = loop.Backend.ScreenHeight;
        // Caret rectangles are measured from the text's top left with y down, as the text is drawn.
        var destination = new Rect(screen.X, height - screen.YMax, screen.Width, screen.Height);
        var x = screenPoint.X - destination.X;
        var y = height - screenPoint.Y - destination.Y;
        var best = _caret;
        var bestLine = float.MaxValue;
        var bestAcross = float.MaxValue;
        for (var i = 0; i <= _text.Length; i = i < _text.Length && char.IsSurrogatePair(_text, i) ? i + 2 : i + 1)
        {
            var r = CaretRect(text, i, destination, pixelsPerUnit, 1f);
            var line = y < r.Y ? r.Y - y : y > r.YMax ? y - r.YMax : 0f;
            var across = MathF.Abs(x - r.X);
            if (line > bestLine || (line == bestLine && across >= bestAcross)) continue;
            best = i;
            bestLine = line;
            bestAcross = across;
        }
        CaretPosition = best;
    }

    /// <summary>Shows the text in the text component.</summary>
    private protected abstract void ShowText(TText component, string text);

    /// <summary>The caret's rectangle in pixels relative to the text's destination (top left), for a caret width in pixels.</summary>
    private protected abstract Rect CaretRect(TText component, int caret, Rect destination, float pixelsPerUnit, float width);

    protected internal override void Start()
    {
        base.Start();
        Refresh();
    }

    /// <summary>A field hidden while it is edited ends the edit, so whoever waits for the text still gets it.</summary>
    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit(submit: false);
    }

    void IKeyboardFocus.ProcessKeys(InputState input)
    {
        if (!_focused) return;
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            EndEdit(submit: false);
            return;
        }
        Compose(ReadOnly ? "" : input.Composition, input.CompositionCursor);
        var typed = input.InputString;
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]))
            {
                Insert(typed.AsSpan(i, 2));
                i++;
            }
            else if (!char.IsControl(c) && !char.IsSurrogate(c)) Insert(typed.AsSpan(i, 1));
        }
        var ctrl = input.IsHeld(KeyCode.LeftControl) || input.IsHeld(KeyCode.RightControl);
        if (ctrl && input.IsDown(KeyCode.V) && input.Clipboard is { } clipboard) Paste(clipboard.GetText());
        Repeatable(input, KeyCode.Backspace);
        Repeatable(input, KeyCode.Delete);
        Repeatable(input, KeyCode.LeftArrow);
        Repeatable(input, KeyCode.RightArrow);
        if (input.IsDown(KeyCode.Home)) CaretPosition = 0;
        if (input.IsDown(KeyCode.End)) CaretPosition = _text.Length;
        if (input.IsDown(KeyCode.Return) || input.IsDown(KeyCode.KeypadEnter))
        {
            input.ConsumeKeyDown(KeyCode.Return);
            input.ConsumeKeyDown(KeyCode.KeypadEnter);
            EndEdit(submit: true);
            return;
        }
        if (input.IsDown(KeyCode.Escape))
        {
            input.ConsumeKeyDown(KeyCode.Escape);
            EndEdit(submit: false);
        }
    }

    bool IKeyboardFocus.Owns(SceneObject? pressed)
    {
        for (var t = pressed?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == SceneObject) return true;
        return false;
    }

    bool IKeyboardFocus.BlocksOutsidePress => false;

    void IKeyboardFocus.FocusLost() => EndEdit(submit: false);

    void ICaretSource.DrawCaret(DrawList list, Rect textDestination, float pixelsPerUnit, float groupAlpha)
    {
        if (!_focused || _textComponent is not { } text || !text.IsActiveAndEnabled) return;
        var width = MathF.Max(1f, MathF.Round(CaretWidthUnits * pixelsPerUnit));
        var r = CaretRect(text, _caret + _compositionCursor, textDestination, pixelsPerUnit, width);
        var caret = new Rect(textDestination.X + r.X, textDestination.Y + r.Y, r.Width, r.Height);
        if (EngineLoop.TryGetCurrent(out var loop)) loop.Backend.SetTextInputArea(caret);
        var color = text.Color.WithAlpha(text.Color.A * groupAlpha);
        if (color.A <= 0) return;
        if (_composition.Length > 0) Underline(list, text, textDestination, pixelsPerUnit, color);
        if ((Time.UnscaledTime - _blinkStart) % BlinkPeriod < BlinkPeriod / 2) list.AddRect(caret, color);
    }

    /// <summary>A line under each character of the composition, along the bottom of its line of text, so it reads as not yet typed.</summary>
    private void Underline(DrawList list, TText text, Rect destination, float pixelsPerUnit, Color color)
    {
        var thickness = MathF.Max(1f, MathF.Round(UnderlineUnits * pixelsPerUnit));
        var shown = Shown;
        var end = _caret + _composition.Length;
        var from = CaretRect(text, _caret, destination, pixelsPerUnit, 0);
        for (var i = _caret; i < end;)
        {
            i += char.IsSurrogatePair(shown, i) ? 2 : 1;
            var to = CaretRect(text, i, destination, pixelsPerUnit, 0);
            if (to.Y == from.Y && to.X > from.X)
                list.AddRect(new Rect(destination.X + from.X, destination.Y + from.YMax - thickness, to.X - from.X, thickness), color);
            from = to;
        }
    }

    /// <summary>Takes the input method's composition as it now is; a field shows it at the caret.</summary>
    private void Compose(string composition, int cursor)
    {
        if (composition == _composition && cursor == _compositionCursor) return;
        _composition = composition;
        _compositionCursor = Math.Clamp(cursor, 0, composition.Length);
        RestartBlink();
        Refresh();
    }

    /// <summary>The text as the text component shows it: with the composition at the caret while there is one.</summary>
    private string Shown => _composition.Length == 0 ? _text : _text.Insert(_caret, _composition);

    private void Repeatable(InputState input, KeyCode key)
    {
        var now = Time.UnscaledTime;
        if (input.IsDown(key))
        {
            _repeatKey = key;
            _repeatAt = now + RepeatDelay;
        }
        else if (_repeatKey != key || !input.IsHeld(key) || now < _repeatAt) return;
        else _repeatAt = now + RepeatInterval;
        switch (key)
        {
            case KeyCode.Backspace:
                if (ReadOnly || _caret == 0) return;
                var back = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1;
                _caret -= back;
                Edit(_text.Remove(_caret, back));
                break;
            case KeyCode.Delete:
                if (ReadOnly || _caret >= _text.Length) return;
                var forward = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? 2 : 1;
                Edit(_text.Remove(_caret, forward));
                break;
            case KeyCode.LeftArrow:
                CaretPosition = _caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? _caret - 2 : _caret - 1;
                break;
            case KeyCode.RightArrow:
                CaretPosition = _caret + 1 < _text.Length && char.IsSurrogatePair(_text[_caret], _text[_caret + 1]) ? _caret + 2 : _caret + 1;
                break;
        }
    }

    private void Insert(ReadOnlySpan<char> chars)
    {
        if (ReadOnly) return;
        if (_characterLimit > 0 && _text.Length + chars.Length > _characterLimit) return;
        var next = string.Concat(_text.AsSpan(0, _caret), chars, _text.AsSpan(_caret));
        _caret += chars.Length;
        Edit(next);
    }

    private void Paste(string pasted)
    {
        for (var i = 0; i < pasted.Length; i++)
        {
            if (char.IsHighSurrogate(pasted[i]) && i + 1 < pasted.Length && char.IsLowSurrogate(pasted[i + 1]))
            {
                Insert(pasted.AsSpan(i, 2));
                i++;
            }
            else if (!char.IsControl(pasted[i]) && !char.IsSurrogate(pasted[i])) Insert(pasted.AsSpan(i, 1));
        }
    }

    private void Edit(string next)
    {
        _text = next;
        RestartBlink();
        Refresh();
        OnValueChanged.Invoke(_text);
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit)
        {
            var cut = _characterLimit;
            if (char.IsHighSurrogate(value[cut - 1])) cut--;
            value = value[..cut];
        }
        if (value == _text) return;
        _text = value;
        _caret = Snap(Math.Min(_caret, _text.Length));
        Refresh();
        if (notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>Keeps the caret off the middle of a surrogate pair.</summary>
    private int Snap(int caret) => caret > 0 && caret < _text.Length && char.IsSurrogatePair(_text[caret - 1], _text[caret]) ? caret - 1 : caret;

    private void EndEdit(bool submit)
    {
        if (!_focused) return;
        _focused = false;
        _composition = "";
        _compositionCursor = 0;
        if (EngineLoop.TryGetCurrent(out var loop)) loop.EventSystem.ReleaseKeyboardFocus(this);
        DestroyCaret();
        Refresh();
        if (submit) OnSubmit.Invoke(_text);
        OnEndEdit.Invoke(_text);
    }

    private void Refresh()
    {
        if (_textComponent != null) ShowText(_textComponent, Shown);
        if (_placeholder != null) _placeholder.Enabled = _text.Length == 0 && !_focused;
    }

    private void RestartBlink() => _blinkStart = EngineLoop.TryGetCurrent(out _) ? Time.UnscaledTime : 0;

    private void CreateCaret()
    {
        if (_textComponent == null) return;
        _caretObject = new SceneObject("Caret", _textComponent.Transform, rectTransform: true);
        _caretObject.RectTransform.Stretch();
        _caretObject.AddComponent<CaretGraphic>().Source = this;
    }

    private void DestroyCaret()
    {
        if (_caretObject == null) return;
        if (!_caretObject.IsDestroyed)
        {
            _caretObject.SetActive(false);
            SceneObject.Destroy(_caretObject);
        }
        _caretObject = null;
    }
}
