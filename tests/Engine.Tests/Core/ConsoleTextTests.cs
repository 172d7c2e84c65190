using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// Control characters from outside the game never reach the terminal or the log raw: a terminal acts on them (an ESC
/// sequence recolours it or renames its window, a carriage return writes over the line), and a line break would let a
/// value pass for a line of the game's own.
/// </summary>
public sealed class ConsoleTextTests
{
    public static TheoryData<string, bool, string> Texts => new()
    {
        { "banner-unit-7", false, "banner-unit-7" },
        { "a\u001b[31mred", false, "a\\x1B[31mred" },
        { "\u001b]0;pwned\u0007", false, "\\x1B]0;pwned\\x07" },
        { "csi\u009b2J", false, "csi\\x9B2J" },
        { "nul\0del\u007f", false, "nul\\x00del\\x7F" },
        { "over\rwrite", true, "over\\x0Dwrite" },
        { "forged\nError: line", false, "forged\\x0AError: line" },
        { "parts\tby\ttabs", false, "parts\tby\ttabs" },
        { "exception\n   at frame\r\n   at caller", true, "exception\n   at frame\r\n   at caller" },
        { "ends in\r", true, "ends in\\x0D" },
        { "华容道 横刀立马", false, "华容道 横刀立马" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Control_characters_are_written_as_visible_escapes(string text, bool keepLineBreaks, string expected)
        => Assert.Equal(expected, ConsoleText.Clean(text, keepLineBreaks));

    [Fact]
    public void A_line_with_control_characters_reaches_the_console_and_the_listeners_escaped()
    {
        var errors = new StringWriter();
        var oldError = Console.Error;
        var heard = new List<string>();
        void Listen(ConsoleMessage m) => heard.Add(m.Text);
        Debug.MessageLogged += Listen;
        Console.SetError(errors);
        try
        {
            Debug.LogWarning("unit id '\u001b]0;pwned\u0007' is ignored\n   at its caller");
        }
        finally
        {
            Console.SetError(oldError);
            Debug.MessageLogged -= Listen;
        }

        Assert.Equal("Warning: unit id '\\x1B]0;pwned\\x07' is ignored\n   at its caller" + Environment.NewLine, errors.ToString());
        Assert.Equal(["unit id '\\x1B]0;pwned\\x07' is ignored\n   at its caller"], heard);
    }
}
