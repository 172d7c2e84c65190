/*
 * Turns a marked-up string into the shown text and a list of style runs, in one pass from left to
 * right. Parse keeps a list of the tags open at the current position and asks TryReadTag whether
 * each '<' starts a tag. An accepted tag makes Flush close off the text gathered since the
 * previous tag, styled by the list as it stood, and only then changes the list. Plain fills the
 * same kind of run list for text that is not read as markup. No state outlives a call.
 */
using System.Globalization;
using System.Text;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Reads rich-text markup into runs. Tags are <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;u&gt;</c>,
/// <c>&lt;color=…&gt;</c> and <c>&lt;size=…&gt;</c>, each ended by its closing tag; tags nest, and a closing tag
/// ends the latest open tag of its kind. Anything else between angle brackets, a value that does not read,
/// and a closing tag with nothing open to close are shown as they are written.
/// </summary>
internal static class RichTextMarkup
{
    private enum Kind { Bold, Italic, Underline, Color, Size }

    /// <summary>
    /// Color holds a value only for a colour tag, Size and Percent only for a size tag; the rest
    /// stay at their defaults.
    /// </summary>
    private readonly record struct Open(Kind Kind, Color Color, float Size, bool Percent);

    /// <summary>Fills <paramref name="runs"/> and returns the text without the markup.</summary>
    public static string Parse(string raw, List<TextRun> runs)
    {
        runs.Clear();
        var shown = new StringBuilder(raw.Length);
        var open = new List<Open>();
        var runStart = 0;
        // Start of the current run in raw, beside runStart in the shown text: "a<b>c</b>" shows
        // "ac", and the bold run has start 1 but raw start 4.
        var runRaw = 0;
        var i = 0;
        while (i < raw.Length)
        {
            if (raw[i] == '<' && TryReadTag(raw, i, out var end, out var closing, out var kind, out var tag))
            {
                var closes = closing ? LastOpen(open, kind) : -1;
                if (!closing || closes >= 0)
                {
                    // Must come before the list changes, because the text so far belongs to the
                    // styles open until now.
                    Flush(runs, shown, runStart, runRaw, open);
                    // Removing by index, not from the end, allows crossed tags: in
                    // "<b><i>x</b>y</i>" the y stays italic.
                    if (closing) open.RemoveAt(closes);
                    else open.Add(tag);
                    i = end;
                    runStart = shown.Length;
                    runRaw = i;
                    continue;
                }
            }
            // A rejected tag gives up only its '<', so "<<b>" shows one '<' and then still reads
            // the bold tag.
            shown.Append(raw[i]);
            i++;
        }
        Flush(runs, shown, runStart, runRaw, open);
        return shown.ToString();
    }

    private static int LastOpen(List<Open> open, Kind kind)
    {
        for (var i = open.Count - 1; i >= 0; i--)
            if (open[i].Kind == kind) return i;
        return -1;
    }

    /// <summary>The whole text as one plain run.</summary>
    public static void Plain(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (text.Length > 0) runs.Add(new TextRun(0, text.Length, 0, null, 0, false, false, false, false));
    }

    private static void Flush(List<TextRun> runs, StringBuilder shown, int start, int rawStart, List<Open> open)
    {
        var length = shown.Length - start;
        // Adjacent tags and empty text add no run.
        if (length == 0) return;
        Color? color = null;
        // Zero means no size tag is open, and TextRun.SizeFor then uses the base size.
        float size = 0;
        var percent = false;
        bool bold = false, italic = false, underline = false;
        // Oldest to newest, so the innermost colour or size wins. Sizes replace each other: 50%
        // inside 50% is still 50% of the base.
        foreach (var o in open)
        {
            switch (o.Kind)
            {
                case Kind.Bold: bold = true; break;
                case Kind.Italic: italic = true; break;
                case Kind.Underline: underline = true; break;
                case Kind.Color: color = o.Color; break;
                case Kind.Size:
                    size = o.Size;
                    percent = o.Percent;
                    break;
            }
        }
        runs.Add(new TextRun(start, length, rawStart, color, size, percent, bold, italic, underline));
    }

    private static bool TryReadTag(string raw, int at, out int end, out bool closing, out Kind kind, out Open tag)
    {
        end = 0;
        closing = false;
        kind = default;
        tag = default;
        var close = raw.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = raw.AsSpan(at + 1, close - at - 1);
        if (body.IndexOf('<') >= 0) return false;
        end = close + 1;
        if (body.Length > 0 && body[0] == '/')
        {
            closing = true;
            // The name must match exactly, so "</b >" and "</color=red>" stay text.
            return TryKind(body[1..], out kind);
        }
        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        if (!TryKind(name, out kind)) return false;
        if (kind is Kind.Bold or Kind.Italic or Kind.Underline)
        {
            tag = new Open(kind, default, 0, false);
            return eq < 0;
        }
        if (eq < 0) return false;
        var value = Unquote(body[(eq + 1)..].Trim());
        if (kind == Kind.Color)
        {
            if (!TryColor(value, out var color)) return false;
            tag = new Open(kind, color, 0, false);
            return true;
        }
        var percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        // Written as !(size > 0) so that NaN fails as well as zero and negatives.
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || !float.IsFinite(size)) return false;
        tag = new Open(kind, default, size, percent);
        return true;
    }

    private static bool TryKind(ReadOnlySpan<char> name, out Kind kind)
    {
        kind = default;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("u", StringComparison.OrdinalIgnoreCase)) kind = Kind.Underline;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else return false;
        return true;
    }

    /// <summary>
    /// The length check keeps a lone quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
        => value.Length >= 2 && value[0] == '"' && value[^1] == '"' ? value[1..^1] : value;

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get full alpha: FF8000 becomes FF8000FF, giving bytes 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        Color? named = value.ToString().ToLowerInvariant() switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 1, 0),
            "blue" => new Color(0, 0, 1),
            "white" => Color.White,
            "black" => Color.Black,
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.5f, 0),
            "grey" or "gray" => Color.Grey,
            _ => null,
        };
        if (named is not { } c) return false;
        color = c;
        return true;
    }
}
