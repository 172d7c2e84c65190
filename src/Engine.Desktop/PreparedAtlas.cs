using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A font's glyphs rasterised into an atlas image in memory, waiting to be uploaded to the GPU.</summary>
internal readonly record struct PreparedAtlas(string Name, FontFileMetrics Metrics, int PixelHeight, int GlyphCount, Image Image, IntPtr Glyphs, IntPtr Recs);
