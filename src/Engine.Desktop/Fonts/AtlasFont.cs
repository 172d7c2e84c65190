using Raylib_cs;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>
/// A font rasterised glyph by glyph, as text first asks for each character, into a growing atlas at a large em size,
/// drawn scaled and filtered from a mipmapped GPU copy. Sizes are ems: a font drawn at 40 px has an em of 40 px,
/// whatever the file's ascent and descent, so text and icon fonts mixed on one line have matching sizes and share
/// the baseline. Glyphs may be added on any one thread at a time; the GPU copy is made on the main thread.
/// </summary>
internal sealed class RaylibFont : IDisposable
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
    private readonly int _ascentPixels;
    private readonly List<int> _batch = new();
    private HashSet<int>? _reportedMissing;
    private Texture2D _texture;
    private bool _uploaded;
    private readonly bool _ownsTexture;

    private RaylibFont(EngineFont font)
    {
        _name = font.Name;
        _file = font.Data;
        _ownsTexture = true;
        var metrics = FontFileMetrics.Read(font.Data, font.Name);
        _pixelHeight = (int)MathF.Round(BaseEm * metrics.HeightPerEm);
        // stb_truetype scales ascent to descent to the pixel height and offsets each glyph from the line top by the
        // truncated ascent; the same numbers give each glyph's top relative to the baseline.
        var scale = _pixelHeight / (float)(metrics.Ascent - metrics.Descent);
        _ascentPixels = (int)(metrics.Ascent * scale);
        EmPixels = metrics.UnitsPerEm * scale;
        AscentEm = (metrics.Ascent + metrics.LineGap / 2f) / metrics.UnitsPerEm;
        LineHeightEm = (metrics.Ascent - metrics.Descent + metrics.LineGap) / (float)metrics.UnitsPerEm;
        _covered = new HashSet<int>(font.Codepoints) { ' ', '?' };
        _atlas = new GlyphAtlas(AtlasWidth, AtlasPadding);
        Rasterise([' ', '?']);
    }

    private RaylibFont(Raylib_cs.Font builtIn)
    {
        _name = "raylib default";
        _texture = builtIn.Texture;
        _uploaded = true;
        _covered = new HashSet<int>();
        EmPixels = builtIn.BaseSize;
        AscentEm = 1f;
        LineHeightEm = 1f;
        _ascentPixels = builtIn.BaseSize;
        unsafe
        {
            for (var i = 0; i < builtIn.GlyphCount; i++)
            {
                var g = builtIn.Glyphs[i];
                _glyphs.TryAdd(g.Value, Place(g, builtIn.Recs[i], builtIn.GlyphPadding));
                _covered.Add(g.Value);
            }
        }
    }

    /// <summary>The atlas texture with every glyph added so far; adding glyphs makes a new one on the next use.</summary>
    public Texture2D Atlas
    {
        get
        {
            if (!_uploaded) Upload();
            return _texture;
        }
    }

    /// <summary>Atlas pixels per em.</summary>
    public float EmPixels { get; }

    /// <summary>The baseline's distance below the top of a line, in ems (half the line gap sits above the ascent).</summary>
    public float AscentEm { get; }

    /// <summary>The distance between baselines at a line spacing of one, in ems.</summary>
    public float LineHeightEm { get; }

    /// <summary>Atlas pixels in use: the width times the rows the glyphs so far have needed.</summary>
    public long AtlasPixels => _atlas == null ? 0 : (long)_atlas.Width * _atlas.Height;

    /// <summary>Reads a font file's metrics and rasterises its space and '?'; no GL context is needed, so it may run on a worker.</summary>
    public static RaylibFont Load(EngineFont font) => new(font);

    /// <summary>raylib's built-in pixel font, for text drawn without a font.</summary>
    public static RaylibFont LoadDefault()
    {
        var native = Raylib.GetFontDefault();
        Raylib.SetTextureFilter(native.Texture, TextureFilter.Point);
        return new RaylibFont(native);
    }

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

    private unsafe void Rasterise(int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(data, _file!.Length, _pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            throw new InvalidDataException($"Font '{_name}' could not be rasterised by the window backend.");
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var image = g.Image;
                // LoadFontData rasterises to one byte of coverage per pixel; anything else has no outline to show.
                var drawable = image.Data != null && image.Format == PixelFormat.UncompressedGrayscale;
                var width = drawable ? image.Width : 0;
                var height = drawable ? image.Height : 0;
                var (x, y) = _atlas!.Add(new ReadOnlySpan<byte>(image.Data, width * height), width, height);
                _glyphs[codepoints[i]] = Place(g, new Rectangle(x, y, width, height), AtlasPadding);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        _uploaded = false;
    }

    private AtlasGlyph Place(GlyphInfo g, Rectangle r, int pad)
    {
        var source = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var advance = g.AdvanceX > 0 ? g.AdvanceX : r.Width;
        return new AtlasGlyph(source, g.OffsetX - pad, g.OffsetY - _ascentPixels - pad, advance);
    }

    /// <summary>
    /// Replaces the GPU copy with the atlas as it now is, mipmapped with trilinear filtering: the atlas is padded
    /// widely enough that glyphs drawn at a sixth of the base size still sample none of their neighbours, and filtered
    /// so that small text keeps its thin strokes instead of skipping texels. The texture holds one channel, the
    /// coverage, which the texture reads as white's alpha: a grey-and-alpha texture took twice the memory for a
    /// channel that is always white, and a software GL keeps it wider still.
    /// </summary>
    private unsafe void Upload()
    {
        var atlas = _atlas!;
        // Quads already batched with the old texture are drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        var bytes = atlas.Pixels.Length;
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)bytes),
            Width = atlas.Width,
            Height = atlas.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        atlas.Pixels.AsSpan().CopyTo(new Span<byte>(image.Data, bytes));
        // The chain is built on the CPU: a software GL builds it many times slower than stb's resize does.
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        OpenGl.ReadRedAsWhiteAlpha(texture.Id);
        if (_texture.Id != 0) Raylib.UnloadTexture(_texture);
        _texture = texture;
        _uploaded = true;
    }

    private bool MissingGlyph(int codepoint, out AtlasGlyph glyph)
    {
        _reportedMissing ??= new HashSet<int>();
        if (_reportedMissing.Add(codepoint))
            Core.Debug.LogWarning($"Font '{_name}' has no glyph for U+{codepoint:X4}; it is drawn as '?' until the font's character list includes it.");
        return _glyphs.TryGetValue('?', out glyph);
    }

    public void Dispose()
    {
        if (!_ownsTexture || _texture.Id == 0) return;
        Raylib.UnloadTexture(_texture);
        _texture = default;
        _uploaded = false;
    }
}
