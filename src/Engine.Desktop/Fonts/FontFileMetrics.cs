using System.Buffers.Binary;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The vertical metrics of a TrueType or OpenType file from its 'head' and 'hhea' tables, the same numbers
/// stb_truetype scales glyphs by, so text from several fonts can share one baseline and one em size.
/// </summary>
internal readonly record struct FontFileMetrics(int UnitsPerEm, int Ascent, int Descent, int LineGap)
{
    /// <summary>The pixel height stb_truetype is given per pixel of em (ascent to descent over the em).</summary>
    public float HeightPerEm => (Ascent - Descent) / (float)UnitsPerEm;

    public static FontFileMetrics Read(ReadOnlySpan<byte> file, string fontName)
    {
        var head = FindTable(file, "head", fontName);
        var hhea = FindTable(file, "hhea", fontName);
        if (head.Length < 20 || hhea.Length < 10)
            throw new InvalidDataException($"Font '{fontName}' has a truncated 'head' or 'hhea' table.");
        var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
        var ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        var descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        var lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
        if (unitsPerEm == 0 || ascent <= descent)
            throw new InvalidDataException($"Font '{fontName}' has unusable metrics: {unitsPerEm} units per em, ascent {ascent}, descent {descent}.");
        return new FontFileMetrics(unitsPerEm, ascent, descent, lineGap);
    }

    private static ReadOnlySpan<byte> FindTable(ReadOnlySpan<byte> file, string tag, string fontName)
    {
        if (file.Length < 12) throw new InvalidDataException($"Font '{fontName}' is not a TrueType or OpenType file ({file.Length} bytes).");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(file[4..]);
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + 16 * i;
            if (record + 16 > file.Length) break;
            if (file[record] != tag[0] || file[record + 1] != tag[1] || file[record + 2] != tag[2] || file[record + 3] != tag[3]) continue;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 8)..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(file[(record + 12)..]);
            if (offset + length > (uint)file.Length) break;
            return file.Slice((int)offset, (int)length);
        }
        throw new InvalidDataException($"Font '{fontName}' has no readable '{tag}' table.");
    }
}
