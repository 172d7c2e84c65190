/*
 * Turns HTML colour strings into engine colours to set the ambient light of the current engine
 * loop's renderer. The extension method hands its string to ParseHtml, which looks in the name
 * table first and then reads "#" digits. The table's own colours are built once by Hex from
 * 0xRRGGBB numbers.
 */
using System.Globalization;
using Engine.Core;
using Engine.Hosting;

namespace Framework.Util;

public static class LightmapExtension
{
    // The colour names of HTML, as the scene content writes them.
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Hex(0x000000),
        ["white"] = Hex(0xFFFFFF),
        ["red"] = Hex(0xFF0000),
        ["lime"] = Hex(0x00FF00),
        ["blue"] = Hex(0x0000FF),
        ["yellow"] = Hex(0xFFFF00),
        ["cyan"] = Hex(0x00FFFF),
        ["aqua"] = Hex(0x00FFFF),
        ["magenta"] = Hex(0xFF00FF),
        ["fuchsia"] = Hex(0xFF00FF),
        ["silver"] = Hex(0xC0C0C0),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["maroon"] = Hex(0x800000),
        ["olive"] = Hex(0x808000),
        ["green"] = Hex(0x008000),
        ["purple"] = Hex(0x800080),
        ["teal"] = Hex(0x008080),
        ["navy"] = Hex(0x000080),
        ["orange"] = Hex(0xFFA500),
        ["brown"] = Hex(0xA52A2A),
        ["darkblue"] = Hex(0x00008B),
        ["lightblue"] = Hex(0xADD8E6),
    };

    /// <summary>
    /// Sets the scene's ambient light to the colour an HTML colour string names: "#RGB", "#RGBA", "#RRGGBB",
    /// "#RRGGBBAA" or a colour name. Anything else fails with an error that quotes the string.
    /// </summary>
    public static string SetAmbientLightHTMLStringColor(this string htmlStringColor)
    {
        // The parse comes before the assignment, so a bad string throws and leaves the light as it
        // was.
        EngineLoop.Current.Render.AmbientLight = ParseHtml(htmlStringColor);
        return htmlStringColor;
    }

    private static Color ParseHtml(string? html)
    {
        // The dictionary throws on a null key, hence the guard; a null string ends in the
        // FormatException below.
        if (html != null && Names.TryGetValue(html, out var named)) return named;
        // AllowHexSpecifier alone refuses signs and white space, and eight digits just fill a
        // uint.
        if (html is ['#', .. var digits] && digits.Length is 3 or 4 or 6 or 8
            && uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            var shortForm = digits.Length <= 4;
            var hasAlpha = digits.Length is 4 or 8;
            var bits = shortForm ? 4 : 8;
            var channels = hasAlpha ? 4 : 3;
            var bytes = new byte[4];
            bytes[3] = 255;
            for (var i = 0; i < channels; i++)
            {
                // The first channel sits in the highest bits. "#F80" has shifts 8, 4 and 0, giving
                // 15, 8 and 0; times 17 these become 255, 136 and 0, with alpha left at 255.
                var channel = (value >> ((channels - 1 - i) * bits)) & (shortForm ? 0xFu : 0xFFu);
                bytes[i] = (byte)(shortForm ? channel * 17 : channel);
            }
            return Color.FromBytes(bytes[0], bytes[1], bytes[2], bytes[3]);
        }
        throw new FormatException($"\"{html}\" is not an HTML colour: use #RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name.");
    }

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
