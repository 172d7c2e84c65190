using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// UI text with markup: with <see cref="RichText"/> on, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>,
/// <c>&lt;color=#RRGGBB&gt;</c> (or <c>#RRGGBBAA</c>, or a colour name) and <c>&lt;size=N&gt;</c> (canvas units, or
/// <c>N%</c> of <see cref="FontSize"/>) style the text up to their closing tags; a tag that does not read is
/// shown as written. The text is laid out by the engine run by run and drawn with the backend's text
/// drawing; bold is the text drawn twice a pixel apart, and italic text is drawn upright because the
/// backend draws glyphs unslanted. Like a label it lets the pointer through unless
/// <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public class RichLabel : Graphic
{
    private static readonly ApproximateTextMeasurer Fallback = new();

    private readonly List<TextRun> _runs = new();
    private readonly RichTextLayout _layout = new();
    private string _text = "";
    private bool _richText = true;
    [NonSerialized] private string? _parsed;
    private int _version;

    public RichLabel() => RaycastTarget = false;

    /// <summary>The text with its markup.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _parsed = null;
        }
    }

    /// <summary>When off, the text is shown exactly as written, tags included.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (value == _richText) return;
            _richText = value;
            _parsed = null;
        }
    }

    /// <summary>Null draws with <see cref="Label.DefaultFont"/>.</summary>
    public Font? Font { get; set; }

    /// <summary>The font size in canvas units of text without a size tag.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Line advance as a multiple of the line's height.</summary>
    public float LineSpacing { get; set; } = 1f;

    protected override bool UsesMesh => false;

    /// <summary>The shown text: the text without its markup.</summary>
    public string GetParsedText() => Parsed();

    /// <summary>The styled runs of the shown text, for layout and tests.</summary>
    internal IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parsed();
            return _runs;
        }
    }

    private string Parsed()
    {
        if (_parsed != null) return _parsed;
        if (_richText) _parsed = RichTextMarkup.Parse(_text, _runs);
        else
        {
            RichTextMarkup.Plain(_text, _runs);
            _parsed = _text;
        }
        _version++;
        return _parsed;
    }

    /// <summary>The index in the shown text of a position in the marked-up text; a position inside a tag counts as after it.</summary>
    internal int ShownIndex(int rawIndex)
    {
        var shown = Parsed();
        foreach (var run in _runs)
        {
            if (rawIndex < run.RawStart) return run.Start;
            if (rawIndex <= run.RawStart + run.Length) return run.Start + rawIndex - run.RawStart;
        }
        return shown.Length;
    }

    /// <summary>Lays the text out for a destination in screen pixels (top left) and returns the layout.</summary>
    internal RichTextLayout Layout(Rect destination, float pixelsPerUnit)
    {
        var shown = Parsed();
        var measurer = EngineLoop.TryGetCurrent(out var loop) ? loop.Backend.TextMeasurer : Fallback;
        _layout.Build(measurer, shown, _runs, _version, Font ?? Label.DefaultFont, FontSize * pixelsPerUnit, pixelsPerUnit,
            new Vector2(destination.Width, destination.Height), Alignment, Wrap, LineSpacing);
        return _layout;
    }

    internal override void Draw(DrawList list, Rect destination, Rect local, float pixelsPerUnit, float groupAlpha)
    {
        if (_text.Length == 0) return;
        var baseColor = DrawColor(groupAlpha);
        if (baseColor.A <= 0) return;
        var pieces = Layout(destination, pixelsPerUnit).Pieces;
        var font = Font ?? Label.DefaultFont;
        for (var p = 0; p < pieces.Count; p++)
        {
            var piece = pieces[p];
            var run = _runs[piece.Run];
            var color = run.Color is { } c ? c.WithAlpha(c.A * baseColor.A) : baseColor;
            if (color.A <= 0) continue;
            var dest = new Rect(destination.X + piece.X, destination.Y + piece.Top, piece.Width, piece.Height);
            list.AddText(dest, piece.Text, font, piece.FontSize, color, TextAnchor.UpperLeft, false);
            if (run.Bold) list.AddText(dest with { X = dest.X + MathF.Max(1f, MathF.Round(piece.FontSize / 24f)) }, piece.Text, font, piece.FontSize, color, TextAnchor.UpperLeft, false);
            if (run.Underline)
            {
                var thickness = MathF.Max(1f, piece.FontSize / 16f);
                var y = destination.Y + piece.Baseline + MathF.Max(1f, piece.FontSize * 0.08f);
                list.AddRect(new Rect(dest.X, y, piece.Width, thickness), color);
            }
        }
    }
}
