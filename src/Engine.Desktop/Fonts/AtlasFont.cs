using Engine.Desktop.Graphics;
using StbTrueTypeSharp;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop.Fonts;

/// <summary>
/// A font rasterised glyph by glyph by stb_truetype, as text first asks for each character, into a growing atlas at a
/// large em size, drawn scaled and filtered from a mipmapped GPU copy. Sizes are ems: a font drawn at 40 px has an em
/// of 40 px, whatever the file's ascent and descent, so text and icon fonts mixed on one line have matching sizes and
/// share the baseline. Glyphs may be added on any one thread at a time; the GPU copy is made on the main thread.
/// </summary>
internal sealed unsafe class AtlasFont : IDisposable
{
    /// <summary>The em size glyphs are rasterised at; large enough that the usual label sizes only scale down.</summary>
    public const int BaseEm = 96;

    private const int AtlasPadding = 16;
    private const int AtlasWidth = 2048;

    private readonly string _name;
    private readonly byte[]? _file;
    private readonly HashSet<int> _covered;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private readonly GlyphAtlas? _atlas;
    private readonly int _pixelHeight;
    private readonly List<int> _batch = new();
    private HashSet<int>? _reportedMissing;
    private uint _texture;
    private bool _uploaded;
    private int _uploadedHeight = 1;

    private AtlasFont(EngineFont font)
    {
        _name = font.Name;
        _file = font.Data;
        var metrics = FontFileMetrics.Read(font.Data, font.Name);
        _pixelHeight = (int)MathF.Round(BaseEm * metrics.HeightPerEm);
        // stb_truetype scales ascent to descent to the pixel height.
        var scale = _pixelHeight / (float)(metrics.Ascent - metrics.Descent);
        EmPixels = metrics.UnitsPerEm * scale;
        AscentEm = (metrics.Ascent + metrics.LineGap / 2f) / metrics.UnitsPerEm;
        LineHeightEm = (metrics.Ascent - metrics.Descent + metrics.LineGap) / (float)metrics.UnitsPerEm;
        _covered = new HashSet<int>(font.Codepoints) { ' ', '?' };
        _atlas = new GlyphAtlas(AtlasWidth, AtlasPadding);
        Rasterise([' ', '?']);
    }

    private AtlasFont(string name)
    {
        _name = name;
        _covered = new HashSet<int>();
        EmPixels = 1;
        AscentEm = 1;
        LineHeightEm = 1;
        _uploaded = true;
    }

    /// <summary>The atlas texture with every glyph added so far; adding glyphs makes a new one on the next use.</summary>
    public uint Atlas(QuadBatch batch)
    {
        if (!_uploaded) Upload(batch);
        return _texture;
    }

    /// <summary>The atlas's width in pixels, which glyph regions are measured against.</summary>
    public const int AtlasWidthPixels = AtlasWidth;

    /// <summary>The atlas's height in pixels as of its last upload, which glyph regions are measured against.</summary>
    public int AtlasHeightPixels => _uploadedHeight;

    /// <summary>Atlas pixels per em.</summary>
    public float EmPixels { get; }

    /// <summary>The baseline's distance below the top of a line, in ems (half the line gap sits above the ascent).</summary>
    public float AscentEm { get; }

    /// <summary>The distance between baselines at a line spacing of one, in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>Atlas pixels in use: the width times the rows the glyphs so far have needed.</summary>
    public long AtlasPixels => _atlas == null ? 0 : (long)_atlas.Width * _atlas.Height;

    /// <summary>Reads a font file's metrics and rasterises its space and '?'; no GL context is needed, so it may run on a worker.</summary>
    public static AtlasFont Load(EngineFont font) => new(font);

    /// <summary>The stand-in for text drawn without a usable font: it has no glyphs, so such text takes no room and shows nothing.</summary>
    public static AtlasFont Empty() => new("no font");

    /// <summary>Rasterises, in one pass, the characters of a text that the atlas lacks (a frame's texts before they are drawn).</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        if (_atlas == null) return;
        _batch.Clear();
        for (var i = 0; i < text.Length;)
        {
            var cp = TextLayout.ReadCodepoint(text, i, out var units);
            i += units;
            if (!_glyphs.ContainsKey(cp) && _covered.Contains(cp) && !_batch.Contains(cp)) _batch.Add(cp);
        }
        if (_batch.Count > 0) Rasterise(_batch.ToArray());
    }

    /// <summary>The glyph of a character, rasterised now if it is new, or '?' where the font lacks it (reported once per character).</summary>
    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (_atlas != null && _covered.Contains(codepoint))
        {
            Rasterise([codepoint]);
            if (_glyphs.TryGetValue(codepoint, out glyph)) return true;
        }
        return MissingGlyph(codepoint, out glyph);
    }

    /// <summary>A character's advance in ems.</summary>
    public float AdvanceEm(int codepoint) => TryGetGlyph(codepoint, out var g) ? g.Advance / EmPixels : 0f;

    /// <summary>
    /// Rasterises the characters into the atlas as the window's rasteriser always has: scaled so that ascent to
    /// descent is the pixel height, advances truncated to whole pixels, each glyph placed by its bitmap's offset from
    /// the pen on the baseline. A character whose glyph has no outline (a space) takes no room in the atlas.
    /// </summary>
    private void Rasterise(int[] codepoints)
    {
        var info = new StbTrueType.stbtt_fontinfo();
        fixed (byte* data = _file)
        {
            if (StbTrueType.stbtt_InitFont(info, data, 0) == 0)
                throw new InvalidDataException($"Font '{_name}' could not be rasterised: stb_truetype does not read it.");
            var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, _pixelHeight);
            foreach (var cp in codepoints)
            {
                int advance, bearing;
                StbTrueType.stbtt_GetCodepointHMetrics(info, cp, &advance, &bearing);
                int width = 0, height = 0, offsetX = 0, offsetY = 0;
                byte* bitmap = null;
                if (StbTrueType.stbtt_FindGlyphIndex(info, cp) > 0)
                    bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, cp, &width, &height, &offsetX, &offsetY);
                try
                {
                    if (bitmap == null) width = height = 0;
                    var (x, y) = _atlas!.Add(new ReadOnlySpan<byte>(bitmap, width * height), width, height);
                    var pixelAdvance = (int)(advance * scale);
                    var source = new Rect(x - AtlasPadding, y - AtlasPadding, width + 2 * AtlasPadding, height + 2 * AtlasPadding);
                    _glyphs[cp] = new AtlasGlyph(source, offsetX - AtlasPadding, offsetY - AtlasPadding, pixelAdvance > 0 ? pixelAdvance : width);
                }
                finally
                {
                    if (bitmap != null) StbTrueType.stbtt_FreeBitmap(bitmap, null);
                }
            }
        }
        _uploaded = false;
    }

    /// <summary>
    /// Replaces the GPU copy with the atlas as it now is, mipmapped with trilinear filtering: the atlas is padded
    /// widely enough that glyphs drawn at a sixth of the base size still sample none of their neighbours, and filtered
    /// so that small text keeps its thin strokes instead of skipping texels.
    /// </summary>
    private void Upload(QuadBatch batch)
    {
        var atlas = _atlas!;
        // Only the rows that hold glyphs: the atlas's room below them is empty and would only cost texture memory
        // and mipmap time.
        var height = atlas.UsedHeight;
        var texture = GpuTexture.Coverage(atlas.Pixels.AsSpan(0, atlas.Width * height), atlas.Width, height);
        if (_texture != 0)
        {
            // Quads already batched with the old texture are drawn before it goes.
            batch.Forget(_texture);
            Gl.DeleteTexture(_texture);
        }
        _texture = texture;
        _uploadedHeight = height;
        _uploaded = true;
    }

    private bool MissingGlyph(int codepoint, out AtlasGlyph glyph)
    {
        _reportedMissing ??= new HashSet<int>();
        if (_reportedMissing.Add(codepoint) && _atlas != null)
            Core.Debug.LogWarning($"Font '{_name}' has no glyph for U+{codepoint:X4}; it is drawn as '?' until the font's character list includes it.");
        return _glyphs.TryGetValue('?', out glyph);
    }

    public void Dispose()
    {
        if (_texture == 0) return;
        Gl.DeleteTexture(_texture);
        _texture = 0;
        _uploaded = false;
    }
}
