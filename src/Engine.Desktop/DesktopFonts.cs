using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop;

/// <summary>Font work that may start before the window exists.</summary>
public static class DesktopFonts
{
    /// <summary>
    /// Rasterises a font's glyphs on a worker; the first draw of the font then only uploads the atlas. Call it as
    /// early as the font is known, for example while the window opens.
    /// </summary>
    public static void PrepareInBackground(EngineFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (font.NativeHandle != null) return;
        // The window sets the same level when it opens; this may run before it, and raylib's notes are not for players.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        font.NativeHandle = Task.Run(() => RaylibFont.Prepare(font));
    }
}
