using Raylib_cs;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>
/// A font rasterised once into a mipmapped GPU atlas at a large em size and drawn scaled, filtered.
/// Sizes are ems: a font drawn at 40 px has an em of 40 px, whatever the file's ascent and descent, so
/// text and icon fonts mixed on one line have matching sizes and share the baseline.
/// </summary>
internal sealed class RaylibFont : IDisposable
{
    /// <summary>The em size glyphs are rasterised at; large enough that the usual label sizes only scale down.</summary>
    public const int BaseEm = 96;

    private const int AtlasPadding = 16;

    private readonly Dictionary<int, int> _index;
    private readonly AtlasGlyph[] _glyphs;
    private readonly int _fallbackGlyph;
    private readonly string _name;
    private readonly bool _ownsAtlas;
    private HashSet<int>? _reportedMissing;
    private Texture2D _atlas;

    private RaylibFont(string name, Texture2D atlas, bool ownsAtlas, AtlasGlyph[] glyphs, Dictionary<int, int> index, float emPixels, float ascentEm, float lineHeightEm)
    {
        _name = name;
        _ownsAtlas = ownsAtlas;
        _atlas = atlas;
        _glyphs = glyphs;
        _index = index;
        EmPixels = emPixels;
        AscentEm = ascentEm;
        LineHeightEm = lineHeightEm;
        _fallbackGlyph = index.TryGetValue('?', out var q) ? q : -1;
    }

    public Texture2D Atlas => _atlas;

    /// <summary>Atlas pixels per em.</summary>
    public float EmPixels { get; }

    /// <summary>The baseline's distance below the top of a line, in ems (half the line gap sits above the ascent).</summary>
    public float AscentEm { get; }

    /// <summary>The distance between baselines at a line spacing of one, in ems.</summary>
    public float LineHeightEm { get; }

    public static RaylibFont Load(EngineFont font) => Upload(Prepare(font));

    /// <summary>
    /// The CPU half of loading: glyph rasterisation, the atlas image and its mipmaps. It needs no GL context, so it
    /// can run on a worker while the window opens; <see cref="Upload"/> finishes on the main thread.
    /// </summary>
    public static unsafe PreparedAtlas Prepare(EngineFont font)
    {
        var metrics = FontFileMetrics.Read(font.Data, font.Name);
        var pixelHeight = (int)MathF.Round(BaseEm * metrics.HeightPerEm);
        var codepoints = new HashSet<int>(font.Codepoints) { ' ', '?' }.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = font.Data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, font.Data.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"Font '{font.Name}' could not be rasterised by the window backend.");
        Rectangle* recs;
        Image image;
        try
        {
            image = GlyphAtlasPacker.Pack(glyphs, codepoints.Length, AtlasPadding, out recs);
        }
        catch (Exception ex) when (ex is InvalidDataException or OutOfMemoryException)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            throw new InvalidDataException($"Font '{font.Name}' does not fit in one glyph atlas at {pixelHeight} px: {ex.Message}");
        }
        // The chain is built on the CPU: a software GL builds it many times slower than stb's resize does.
        Raylib.ImageMipmaps(ref image);
        return new PreparedAtlas(font.Name, metrics, pixelHeight, codepoints.Length, image, (IntPtr)glyphs, (IntPtr)recs);
    }

    /// <summary>
    /// The GPU half: uploads a prepared atlas with trilinear filtering. The atlas is padded widely enough that glyphs
    /// drawn at a sixth of the base size still sample none of their neighbours, and filtered so that small text
    /// keeps its thin strokes instead of skipping texels.
    /// </summary>
    public static unsafe RaylibFont Upload(PreparedAtlas atlas)
    {
        var texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var native = new Raylib_cs.Font
        {
            BaseSize = atlas.PixelHeight,
            GlyphCount = atlas.GlyphCount,
            GlyphPadding = AtlasPadding,
            Texture = texture,
            Recs = (Rectangle*)atlas.Recs,
            Glyphs = (GlyphInfo*)atlas.Glyphs,
        };
        var metrics = atlas.Metrics;
        // stb_truetype scales ascent to descent to the pixel height and offsets each glyph from the line top
        // by the truncated ascent; the same numbers give each glyph's top relative to the baseline.
        var scale = atlas.PixelHeight / (float)(metrics.Ascent - metrics.Descent);
        var ascentPixels = (int)(metrics.Ascent * scale);
        var emPixels = metrics.UnitsPerEm * scale;
        var ascentEm = (metrics.Ascent + metrics.LineGap / 2f) / metrics.UnitsPerEm;
        var lineHeightEm = (metrics.Ascent - metrics.Descent + metrics.LineGap) / (float)metrics.UnitsPerEm;
        return FromNative(atlas.Name, native, ascentPixels, emPixels, ascentEm, lineHeightEm);
    }

    /// <summary>raylib's built-in pixel font, for text drawn without a font.</summary>
    public static RaylibFont LoadDefault()
    {
        var native = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(native.Texture, TextureFilter.Point);
        return FromNative("raylib default", native, native.BaseSize, native.BaseSize, 1f, 1f, owned: false);
    }

    private static unsafe RaylibFont FromNative(string name, Raylib_cs.Font native, int ascentPixels, float emPixels, float ascentEm, float lineHeightEm, bool owned = true)
    {
        var glyphs = new AtlasGlyph[native.GlyphCount];
        var index = new Dictionary<int, int>(native.GlyphCount);
        var pad = native.GlyphPadding;
        for (var i = 0; i < native.GlyphCount; i++)
        {
            var g = native.Glyphs[i];
            var r = native.Recs[i];
            var source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
            var advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
            glyphs[i] = new AtlasGlyph(source, g.OffsetX - pad, g.OffsetY - ascentPixels - pad, advance);
            index.TryAdd(g.Value, i);
        }
        if (owned)
        {
            // The glyph tables were copied; the atlas texture stays, owned by this object.
            Raylib.UnloadFontData(native.Glyphs, native.GlyphCount);
            Raylib.MemFree(native.Recs);
        }
        return new RaylibFont(name, native.Texture, owned, glyphs, index, emPixels, ascentEm, lineHeightEm);
    }

    /// <summary>The glyph of a character, or of '?' where the atlas lacks it (reported once per character).</summary>
    public bool TryGetGlyph(int codepoint, out AtlasGlyph glyph)
    {
        if (_index.TryGetValue(codepoint, out var i) || (i = MissingGlyph(codepoint)) >= 0)
        {
            glyph = _glyphs[i];
            return true;
        }
        glyph = default;
        return false;
    }

    /// <summary>A character's advance in ems.</summary>
    public float AdvanceEm(int codepoint) => TryGetGlyph(codepoint, out var g) ? g.Advance / EmPixels : 0f;

    private int MissingGlyph(int codepoint)
    {
        _reportedMissing ??= new HashSet<int>();
        if (_reportedMissing.Add(codepoint))
            Core.Debug.LogWarning($"Font '{_name}' has no glyph for U+{codepoint:X4}; it is drawn as '?' until the font's character list includes it.");
        return _fallbackGlyph;
    }

    public void Dispose()
    {
        if (!_ownsAtlas || _atlas.Id == 0) return;
        Raylib.UnloadTexture(_atlas);
        _atlas = default;
    }
}
