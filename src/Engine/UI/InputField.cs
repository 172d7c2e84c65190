/*
 * Puts the edited text into a label and finds caret rectangles by laying out that label's text,
 * keeping the parsed runs between calls because one click measures every caret boundary.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A one-line text field that shows its text in a <see cref="Label"/>; see <see cref="InputFieldBase{TText}"/> for the editing.</summary>
public class InputField : InputFieldBase<Label>
{
    private static readonly ApproximateTextMeasurer Fallback = new();

    [NonSerialized] private RichTextLayout? _layout;
    [NonSerialized] private List<TextRun>? _runs;
    [NonSerialized] private string? _laidOut;
    [NonSerialized] private int _version;

    private protected override void ShowText(Label component, string text) => component.Text = text;

    private protected override Rect CaretRect(Label component, int caret, Rect destination, float pixelsPerUnit, float width)
    {
        _layout ??= new RichTextLayout();
        _runs ??= new List<TextRun>();
        var text = component.Text;
        // Compares by reference, so an equal string in a new instance is parsed again and raises
        // the version.
        if (!ReferenceEquals(text, _laidOut))
        {
            _laidOut = text;
            RichTextMarkup.Plain(text, _runs);
            _version++;
        }
        var measurer = EngineLoop.TryGetCurrent(out var loop) ? loop.Backend.TextMeasurer : Fallback;
        // The font size goes in as pixels: 20 at 1.5 pixels per unit gives 30.
        _layout.Build(measurer, text, _runs, _version, component.Font ?? Label.DefaultFont, component.FontSize * pixelsPerUnit, pixelsPerUnit,
            new Vector2(destination.Width, destination.Height), component.Alignment, component.Wrap, component.LineSpacing);
        // Clamps to the label's own text, which is what was laid out: caret 5 over 3 characters
        // becomes 3.
        return _layout.CaretAt(Math.Min(caret, text.Length), width);
    }
}
