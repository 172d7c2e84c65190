using System.Runtime.InteropServices;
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
    private readonly List<int> _queued = new();
    private readonly HashSet<int> _queuedSet = new();
    private readonly Dictionary<int, int> _advances = new();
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

    /// <summary>Rasterises, in one pass, the characters of a text that the atlas lacks.</summary>
    public void Prepare(ReadOnlySpan<char> text)
    {
        Queue(text);
        RasteriseQueued();
    }

    /// <summary>Notes the characters of a text that the atlas lacks, for <see cref="RasteriseQueued"/> (a frame's texts before they are drawn).</summary>
    public void Queue(ReadOnlySpan<char> text)
    {
        if (_atlas == null) return;
        for (var i = 0; i < text.Length;)
        {
            var cp = TextLayout.ReadCodepoint(text, i, out var units);
            i += units;
            if (!_glyphs.ContainsKey(cp) && _covered.Contains(cp) && _queuedSet.Add(cp)) _queued.Add(cp);
        }
    }

    /// <summary>Rasterises every character queued since the last time, in one pass, in the order they were queued.</summary>
    public void RasteriseQueued()
    {
        if (_queued.Count == 0) return;
        var codepoints = _queued.ToArray();
        _queued.Clear();
        _queuedSet.Clear();
        Rasterise(codepoints);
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

    /// <summary>
    /// A character's advance in ems. Measuring needs only the font's horizontal metrics, so a character not yet in the
    /// atlas is not rasterised for it: that waits until the text is drawn, with the rest of the frame's new characters.
    /// </summary>
    public float AdvanceEm(int codepoint)
    {
        if (!_glyphs.ContainsKey(codepoint) && _atlas != null && _covered.Contains(codepoint) && PixelAdvance(codepoint) is > 0 and var advance)
            return advance / EmPixels;
        return TryGetGlyph(codepoint, out var g) ? g.Advance / EmPixels : 0f;
    }

    /// <summary>The advance a rasterised glyph would have from the font's metrics alone (truncated to whole pixels, as <see cref="Rasterise"/> does).</summary>
    private int PixelAdvance(int codepoint)
    {
        if (_advances.TryGetValue(codepoint, out var known)) return known;
        var info = new StbTrueType.stbtt_fontinfo();
        int advance, bearing;
        float scale;
        fixed (byte* data = _file)
        {
            if (StbTrueType.stbtt_InitFont(info, data, 0) == 0) return 0;
            scale = StbTrueType.stbtt_ScaleForPixelHeight(info, _pixelHeight);
            StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
        }
        var pixels = (int)(advance * scale);
        _advances[codepoint] = pixels;
        return pixels;
    }

    /// <summary>
    /// Rasterises the characters into the atlas as the window's rasteriser always has: scaled so that ascent to
    /// descent is the pixel height, advances truncated to whole pixels, each glyph placed by its bitmap's offset from
    /// the pen on the baseline. A character whose glyph has no outline (a space) takes no room in the atlas.
    /// </summary>
    private void Rasterise(int[] codepoints)
    {
        var rasterised = new Rasterised[codepoints.Length];
        var pin = GCHandle.Alloc(_file, GCHandleType.Pinned);
        try
        {
            var data = (byte*)pin.AddrOfPinnedObject();
            var first = new StbTrueType.stbtt_fontinfo();
            if (StbTrueType.stbtt_InitFont(first, data, 0) == 0)
                throw new InvalidDataException($"Font '{_name}' could not be rasterised: stb_truetype does not read it.");
            var scale = StbTrueType.stbtt_ScaleForPixelHeight(first, _pixelHeight);
            // A frame that brings many new characters (the first one) has them rasterised side by side, each worker
            // with its font reader of its own; they go into the atlas in order afterwards, so the atlas is the same.
            if (codepoints.Length >= ParallelFrom)
            {
                var file = (nint)data;
                Parallel.For(0, codepoints.Length, () => Reader(file), (i, _, info) =>
                {
                    rasterised[i] = Rasterised.Of(info, scale, codepoints[i]);
                    return info;
                }, _ => { });
            }
            else
            {
                for (var i = 0; i < codepoints.Length; i++) rasterised[i] = Rasterised.Of(first, scale, codepoints[i]);
            }
            for (var i = 0; i < codepoints.Length; i++)
            {
                var r = rasterised[i];
                var (x, y) = _atlas!.Add(new ReadOnlySpan<byte>(r.Bitmap, r.Width * r.Height), r.Width, r.Height);
                var pixelAdvance = (int)(r.Advance * scale);
                var source = new Rect(x - AtlasPadding, y - AtlasPadding, r.Width + 2 * AtlasPadding, r.Height + 2 * AtlasPadding);
                _glyphs[codepoints[i]] = new AtlasGlyph(source, r.OffsetX - AtlasPadding, r.OffsetY - AtlasPadding, pixelAdvance > 0 ? pixelAdvance : r.Width);
            }
        }
        finally
        {
            foreach (var r in rasterised)
                if (r.Bitmap != null) StbTrueType.stbtt_FreeBitmap(r.Bitmap, null);
            pin.Free();
        }
        _uploaded = false;
    }

    private static StbTrueType.stbtt_fontinfo Reader(nint file)
    {
        var info = new StbTrueType.stbtt_fontinfo();
        StbTrueType.stbtt_InitFont(info, (byte*)file, 0);
        return info;
    }

    /// <summary>How many new characters at once are worth the workers.</summary>
    private const int ParallelFrom = 8;

    /// <summary>One character's bitmap as stb_truetype made it (none for a glyph without an outline), and its metrics.</summary>
    private readonly struct Rasterised
    {
        public byte* Bitmap { get; init; }

        public int Width { get; init; }

        public int Height { get; init; }

        public int OffsetX { get; init; }

        public int OffsetY { get; init; }

        public int Advance { get; init; }

        public static Rasterised Of(StbTrueType.stbtt_fontinfo info, float scale, int codepoint)
        {
            int advance, bearing;
            StbTrueType.stbtt_GetCodepointHMetrics(info, codepoint, &advance, &bearing);
            int width = 0, height = 0, offsetX = 0, offsetY = 0;
            byte* bitmap = null;
            if (StbTrueType.stbtt_FindGlyphIndex(info, codepoint) > 0)
                bitmap = StbTrueType.stbtt_GetCodepointBitmap(info, scale, scale, codepoint, &width, &height, &offsetX, &offsetY);
            if (bitmap == null) width = height = 0;
            return new Rasterised { Bitmap = bitmap, Width = width, Height = height, OffsetX = offsetX, OffsetY = offsetY, Advance = advance };
        }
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
