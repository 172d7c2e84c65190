using System.Globalization;
using System.Text;

namespace Engine.Core;

/// <summary>
/// Text from outside the game (environment values, file and folder names, names read from files) made fit for the
/// console and the log. A control character in it could move the terminal's cursor, recolour it, rename its window or
/// start a line that looks like one of the game's own, so each one is written as a visible escape ("\x1B") instead.
/// Tabs stay: they are how the framework's log separates the parts of a line.
/// </summary>
public static class ConsoleText
{
    /// <summary>
    /// <paramref name="text"/> with its control characters escaped. With <paramref name="keepLineBreaks"/> the line
    /// breaks of a text of several lines (an exception and its stack) stay as they are, "\n" and "\r\n" alike.
    /// </summary>
    public static string Clean(string text, bool keepLineBreaks = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        var first = FirstUnfit(text, 0, keepLineBreaks);
        if (first < 0) return text;
        var clean = new StringBuilder(text.Length + 16);
        clean.Append(text, 0, first);
        for (var i = first; i < text.Length; i++)
        {
            if (Unfit(text, i, keepLineBreaks)) clean.Append("\\x").Append(((int)text[i]).ToString("X2", CultureInfo.InvariantCulture));
            else clean.Append(text[i]);
        }
        return clean.ToString();
    }

    private static int FirstUnfit(string text, int from, bool keepLineBreaks)
    {
        for (var i = from; i < text.Length; i++)
            if (Unfit(text, i, keepLineBreaks)) return i;
        return -1;
    }

    private static bool Unfit(string text, int i, bool keepLineBreaks)
    {
        var c = text[i];
        if (!char.IsControl(c) || c == '\t') return false;
        if (!keepLineBreaks) return true;
        return c != '\n' && !(c == '\r' && i + 1 < text.Length && text[i + 1] == '\n');
    }
}
