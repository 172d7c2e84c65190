using Engine.Desktop.Fonts;
using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>Font work that may start before the window exists.</summary>
public static class DesktopFonts
{
    /// <summary>
    /// Reads a font's file and metrics on a worker, so its first use finds it ready to rasterise the characters it is
    /// asked for. Call it as early as the font is known, for example while the window opens.
    /// </summary>
    public static void PrepareInBackground(EngineFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.NativeHandle != null) return;
        font.NativeHandle = Task.Run(() => AtlasFont.Load(font));
    }

    /// <summary>
    /// Text metrics from the fonts as the window rasterises them, without a window: for laying text out where no
    /// window is open, as tests that check text against its box do.
    /// </summary>
    public static Engine.Rendering.ITextMeasurer CreateMeasurer() => new TextMeasurer(new FontCache());
}
