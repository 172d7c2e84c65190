namespace Engine.Rendering;

/// <summary>
/// A font file loaded from the content folder. Glyphs the font lacks are drawn with <see cref="Fallback"/>
/// (an icon font, for example), so one label can mix text and icons.
/// </summary>
public sealed class Font(string name, byte[] data, IReadOnlyList<int> codepoints)
{
    public string Name { get; } = name;

    /// <summary>The TrueType or OpenType file.</summary>
    public byte[] Data { get; } = data;

    /// <summary>The characters the font covers (the backend rasterises these).</summary>
    public IReadOnlyList<int> Codepoints { get; } = codepoints;

    public Font? Fallback { get; set; }

    private HashSet<int>? _set;

    public bool HasGlyph(int codepoint) => (_set ??= new HashSet<int>(Codepoints)).Contains(codepoint);

    /// <summary>The font that draws a character: this one, else the first fallback that has it, else this one.</summary>
    public Font FontFor(int codepoint)
    {
        for (var f = this; f != null; f = f.Fallback)
            if (f.HasGlyph(codepoint)) return f;
        return this;
    }

    internal object? NativeHandle { get; set; }
}
