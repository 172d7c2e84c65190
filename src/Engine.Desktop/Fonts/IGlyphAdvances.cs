using EngineFont = Engine.Rendering.Font;

namespace Engine.Desktop.Fonts;

/// <summary>How far a character moves the pen, in ems, drawn with a font or the fallback that has it.</summary>
internal interface IGlyphAdvances
{
    float AdvanceEm(EngineFont? font, int codepoint);
}
