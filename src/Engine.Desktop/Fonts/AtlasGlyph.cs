using Raylib_cs;

namespace Engine.Desktop;

/// <summary>One rasterised glyph: its padded region of the atlas and its placement, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(Rectangle Source, float OffsetX, float TopFromBaseline, float Advance);
