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
        // The window sets the same level when it opens; this may run before it, and raylib's notes are not for players.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        font.NativeHandle = Task.Run(() => RaylibFont.Load(font));
    }
}
