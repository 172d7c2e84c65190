/*
 * Checks how a label turns markup into styled runs and how those runs are placed when drawn. The
 * parsing tests work on a bare label without a scene and compare its shown text and runs, the
 * latter written out by Describe. The drawing tests get a stepped scene from Scene, then read the
 * text and rectangle commands of the last frame and compare them with sizes from a text measurer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichLabelTests
{
    /// <summary>Writes the runs as "text[styles]" pieces: b, i, u, colour as #RRGGBBAA, size as N or N%.</summary>
    private static string Describe(RichLabel label)
    {
        // Start and Length of a run count in the shown text, not in the markup, so the pieces must
        // be cut from the parsed text.
        var shown = label.GetParsedText();
        return string.Join(" ", label.Runs.Select(r =>
        {
            var styles = new List<string>();
            if (r.Bold) styles.Add("b");
            if (r.Italic) styles.Add("i");
            if (r.Underline) styles.Add("u");
            // Rounding is needed because a channel was divided into a float: 128 / 255 * 255 may
            // come out just under 128, and a plain cast would then print 7F for 80.
            if (r.Color is { } c) styles.Add($"#{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}");
            // A size of 0 stands for a run without a size tag, so it adds no piece.
            if (r.Size > 0) styles.Add(r.SizeIsPercent ? r.Size + "%" : r.Size.ToString());
            return string.Concat(shown.AsSpan(r.Start, r.Length), "[", string.Join(",", styles), "]");
        }));
    }

    /// <summary>
    /// Each row holds the markup, the shown text and the runs. Tags may close out of order: in
    /// "&lt;b&gt;a&lt;i&gt;b&lt;/b&gt;c&lt;/i&gt;" the "c" keeps only italic. A nested colour
    /// returns to the outer one when it closes. Unknown names, bad values, sizes of zero or less
    /// and closing tags with nothing open stay in the text as ordinary characters, and an empty
    /// pair yields no run at all.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain[]")]
    [InlineData("a<b>b</b>c", "abc", "a[] b[b] c[]")]
    [InlineData("<b>x<i>y<u>z</u></i></b>", "xyz", "x[b] y[b,i] z[b,i,u]")]
    [InlineData("<B>x</B>", "x", "x[b]")]
    [InlineData("<color=#FF000080>r</color>", "r", "r[#FF000080]")]
    [InlineData("<color=#00ff00>g</color>", "g", "g[#00FF00FF]")]
    [InlineData("<color=blue>x<color=red>y</color>z</color>", "xyz", "x[#0000FFFF] y[#FF0000FF] z[#0000FFFF]")]
    [InlineData("<color=grey>a</color><color=gray>b</color>", "ab", "a[#808080FF] b[#808080FF]")]
    [InlineData("<color=\"white\">w</color>", "w", "w[#FFFFFFFF]")]
    [InlineData("<size=60>big</size>", "big", "big[60]")]
    [InlineData("<size=50%>half</size>", "half", "half[50%]")]
    [InlineData("<size=1.5>s</size>", "s", "s[1.5]")]
    [InlineData("<b>a<i>b</b>c</i>", "abc", "a[b] b[b,i] c[i]")]
    [InlineData("<b>unclosed", "unclosed", "unclosed[b]")]
    [InlineData("<x>y</x>", "<x>y</x>", "<x>y</x>[]")]
    [InlineData("a</b>c", "a</b>c", "a</b>c[]")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>", "<color=#12345>x</color>[]")]
    [InlineData("<color=purple>x", "<color=purple>x", "<color=purple>x[]")]
    [InlineData("<color>x", "<color>x", "<color>x[]")]
    [InlineData("<size=0>x<size=-4>y<size=abc>z", "<size=0>x<size=-4>y<size=abc>z", "<size=0>x<size=-4>y<size=abc>z[]")]
    [InlineData("<b=1>x", "<b=1>x", "<b=1>x[]")]
    [InlineData("1 < 2 <b>and</b> 3 > 2", "1 < 2 and 3 > 2", "1 < 2 [] and[b]  3 > 2[]")]
    [InlineData("a <<b>b</b>", "a <b", "a <[] b[b]")]
    [InlineData("<b>行\n</b>二", "行\n二", "行\n[b] 二[]")]
    [InlineData("<b></b>", "", "")]
    public void Markup_reads_into_styled_runs_and_unreadable_tags_stay_literal(string text, string shown, string runs)
    {
        var label = new RichLabel { Text = text };
        Assert.Equal(shown, label.GetParsedText());
        // Pieces are joined by one space, so a run that itself begins with a space shows two in
        // the expected string, as before "3 > 2" in its row.
        Assert.Equal(runs, Describe(label));
    }

    [Fact]
    public void Without_rich_text_tags_are_shown_as_written()
    {
        var label = new RichLabel { Text = "<b>x</b>", RichText = false };
        Assert.Equal("<b>x</b>", label.GetParsedText());
        // Switching the flag after the text has been read must make the label parse it again, not
        // return the earlier result.
        label.RichText = true;
        Assert.Equal("x", label.GetParsedText());
    }

    /// <summary>
    /// A place inside a tag maps to the shown place where the tag stands: in
    /// "a&lt;b&gt;b&lt;/b&gt;c", raw 2 lies within "&lt;b&gt;" and gives 1, and raw 5 and 9, on
    /// both sides of "&lt;/b&gt;", give 2. The literal "&lt;x&gt;" is shown whole, so there 2 stays
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("a<b>b</b>c", 0, 0)]
    [InlineData("a<b>b</b>c", 1, 1)]
    [InlineData("a<b>b</b>c", 2, 1)]
    [InlineData("a<b>b</b>c", 5, 2)]
    [InlineData("a<b>b</b>c", 9, 2)]
    [InlineData("a<b>b</b>c", 10, 3)]
    [InlineData("<x>", 2, 2)]
    public void A_place_in_the_markup_maps_to_its_place_in_the_shown_text(string text, int raw, int shown)
    {
        var label = new RichLabel { Text = text };
        Assert.Equal(shown, label.ShownIndex(raw));
    }

    /// <summary>
    /// Places the label in the top left corner of the canvas, so drawn coordinates start at 0, with
    /// a height of 400 that the alignment test relies on. The caller owns the returned scene and
    /// has to dispose it.
    /// </summary>
    private static (UiScene Ui, RichLabel Label) Scene(string text, TextAnchor alignment = TextAnchor.UpperLeft, bool wrap = false, float width = 1000)
    {
        var ui = new UiScene(1080, 1920);
        var obj = new SceneObject("rich", ui.Root, rectTransform: true);
        obj.RectTransform.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(width, 400), new Vector2(0, 1));
        var label = obj.AddComponent<RichLabel>();
        label.Text = text;
        label.FontSize = 40;
        label.Alignment = alignment;
        label.Wrap = wrap;
        // Half transparent grey lets a test see which channels a colour tag replaces and that the
        // label's alpha still applies.
        label.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        ui.Host.Step();
        return (ui, label);
    }

    [Fact]
    public void Runs_draw_one_after_another_on_a_shared_baseline_in_their_styles()
    {
        var (ui, _) = Scene("ab<color=#FF0000><size=80>cd</size></color><u>e</u>");
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over disposing the scene.
        using var _ui = ui;
        var m = ui.Host.Backend.TextMeasurer;
        var texts = ui.Drawn().Where(d => d.Kind == DrawKind.Text).ToArray();
        Assert.Equal(["ab", "cd", "e"], texts.Select(t => t.Text));
        Assert.All(texts, t => Assert.Equal(TextAnchor.UpperLeft, t.Alignment));
        Assert.Equal([40f, 80f, 40f], texts.Select(t => t.FontSize));
        Assert.Equal(0, texts[0].Destination.X, 3);
        Assert.Equal(m.Measure(null, "ab", 40).X, texts[1].Destination.X, 3);
        Assert.Equal(m.Measure(null, "ab", 40).X + m.Measure(null, "cd", 80).X, texts[2].Destination.X, 3);
        // The tallest run sets the line: "cd" at size 80 starts at Y 0, and the runs at size 40
        // are moved down by the difference of the two ascents.
        var baseline = texts[1].Destination.Y + m.Ascent(null, 80);
        Assert.Equal(0, texts[1].Destination.Y, 3);
        Assert.Equal(baseline, texts[0].Destination.Y + m.Ascent(null, 40), 3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), texts[1].Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), texts[0].Color);
        var underline = ui.Drawn().Single(d => d.Kind == DrawKind.Rectangle).Destination;
        Assert.Equal(texts[2].Destination.X, underline.X, 3);
        // Y grows downwards in draw commands, so a greater value means below the baseline.
        Assert.True(underline.Y > baseline);
    }

    [Fact]
    public void Bold_text_is_drawn_twice_a_pixel_or_more_apart()
    {
        var (ui, _) = Scene("<b>粗</b>");
        using var _ui = ui;
        var texts = ui.Drawn().Where(d => d.Kind == DrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.True(texts[1].Destination.X - texts[0].Destination.X >= 1);
        Assert.Equal(texts[0].Destination.Y, texts[1].Destination.Y);
    }

    /// <summary>
    /// The factors are the share of the free space left before the text: 0 puts it at the start,
    /// 0.5 in the middle and 1 at the end, so a centred line starts at (1000 - its width) * 0.5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Lines_break_at_line_feeds_and_align_in_the_rectangle(TextAnchor alignment, float fx, float fy)
    {
        var (ui, _) = Scene("<b>第一</b>行\n二", alignment);
        using var _ui = ui;
        var m = ui.Host.Backend.TextMeasurer;
        var texts = ui.Drawn().Where(d => d.Kind == DrawKind.Text).ToArray();
        // The bold run appears twice because it is drawn twice, which makes index 3 the first
        // command of the second line.
        Assert.Equal(["第一", "第一", "行", "二"], texts.Select(t => t.Text));
        var lineHeight = m.Measure(null, "", 40).Y;
        var first = m.Measure(null, "第一行", 40).X;
        var second = m.Measure(null, "二", 40).X;
        Assert.Equal((1000 - first) * fx, texts[0].Destination.X, 3);
        Assert.Equal((1000 - second) * fx, texts[3].Destination.X, 3);
        Assert.Equal((400 - 2 * lineHeight) * fy, texts[0].Destination.Y, 3);
        Assert.Equal(texts[0].Destination.Y + lineHeight, texts[3].Destination.Y, 3);
    }

    [Fact]
    public void Wrapping_breaks_after_spaces_within_the_width()
    {
        var m = new ApproximateTextMeasurer();
        // One unit more than "one two" needs keeps rounding from breaking the line too early, yet
        // leaves no room for "three".
        var width = m.Measure(null, "one two", 40).X + 1;
        var (ui, _) = Scene("one <b>two</b> three", wrap: true, width: width);
        using var _ui = ui;
        var texts = ui.Drawn().Where(d => d.Kind == DrawKind.Text).ToArray();
        // The space after the bold word is a run piece of its own and does not move to the next
        // line, so "three" starts at X 0.
        Assert.Equal(["one ", "two", "two", " ", "three"], texts.Select(t => t.Text));
        Assert.Equal(texts[0].Destination.Y, texts[1].Destination.Y);
        Assert.True(texts[4].Destination.Y > texts[0].Destination.Y);
        Assert.Equal(0, texts[4].Destination.X, 3);
    }

    [Fact]
    public void Wrapping_keeps_the_closing_middle_dot_with_the_character_before_it_as_plain_labels_do()
    {
        var m = new ApproximateTextMeasurer();
        // Two characters fit. The dot would then begin the second line, which is not allowed, so
        // the break moves one character back and "容" goes down with it.
        var width = m.Measure(null, "华容", 40).X + 1;
        var (ui, _) = Scene("华容·道", wrap: true, width: width);
        using var _ui = ui;
        Assert.Equal(["华", "容·", "道"], ui.Drawn().Where(d => d.Kind == DrawKind.Text).Select(t => t.Text));
    }

    [Fact]
    public void An_instantiated_rich_label_shows_the_same_runs()
    {
        var (ui, label) = Scene("a<b>b</b>");
        using var _ui = ui;
        label.RichText = true;
        label.FontSize = 30;
        var copy = SceneObject.Instantiate(label, ui.Root);
        Assert.Equal("ab", copy.GetParsedText());
        Assert.Equal(Describe(label), Describe(copy));
        Assert.Equal(30, copy.FontSize);
        // Nothing in this test sets RaycastTarget, so the copy must not come out with it switched
        // on.
        Assert.False(copy.RaycastTarget);
    }
}
