namespace Engine.Desktop.Fonts;

/// <summary>One rasterised glyph: its padded region of the atlas and its placement, in atlas pixels.</summary>
internal readonly record struct AtlasGlyph(Rect Source, float OffsetX, float TopFromBaseline, float Advance);
