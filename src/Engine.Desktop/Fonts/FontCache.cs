using Engine.Core;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop.Fonts;

/// <summary>
/// The rasterised fonts of the window, loaded when a font is first measured or drawn (on the main thread, which owns
/// the GL context), or taken over then from <see cref="DesktopFonts"/>, which loads them in the background.
/// </summary>
internal sealed class FontCache : IGlyphAdvances, IDisposable
{
    private readonly List<EngineFont> _fonts = new();
    private readonly List<AtlasFont> _loaded = new();
    private AtlasFont? _default;

    public AtlasFont Get(EngineFont? font)
    {
        if (font == null) return Default;
        if (font.NativeHandle is AtlasFont loaded) return loaded;
        AtlasFont native;
        try
        {
            native = font.NativeHandle is Task<AtlasFont> prepared ? Unwrap(prepared) : AtlasFont.Load(font);
            _loaded.Add(native);
        }
        catch (InvalidDataException ex)
        {
            Debug.LogError($"{ex.Message} Its text is not drawn.");
            native = Default;
        }
        font.NativeHandle = native;
        _fonts.Add(font);
        return native;
    }

    private static AtlasFont Unwrap(Task<AtlasFont> prepared)
    {
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
    }

    /// <summary>Rasterises in one pass per font the characters of a text that its font and fallbacks still lack.</summary>
    public void Prepare(EngineFont? font, ReadOnlySpan<char> text)
    {
        do
        {
            Get(font).Prepare(text);
            font = font?.Fallback;
        }
        while (font != null);
    }

    /// <summary>Notes the characters of a text that its font and fallbacks still lack, for <see cref="RasteriseQueued"/>.</summary>
    public void Queue(EngineFont? font, ReadOnlySpan<char> text)
    {
        do
        {
            Get(font).Queue(text);
            font = font?.Fallback;
        }
        while (font != null);
    }

    /// <summary>Rasterises what <see cref="Queue"/> noted, in one pass per font.</summary>
    public void RasteriseQueued()
    {
        foreach (var f in _loaded) f.RasteriseQueued();
    }

    public float AdvanceEm(EngineFont? font, int codepoint) => Get(font?.FontFor(codepoint)).AdvanceEm(codepoint);

    private AtlasFont Default => _default ??= AtlasFont.Empty();

    public void Dispose()
    {
        foreach (var f in _fonts) f.NativeHandle = null;
        foreach (var f in _loaded) f.Dispose();
        _fonts.Clear();
        _loaded.Clear();
        _default = null;
    }
}
