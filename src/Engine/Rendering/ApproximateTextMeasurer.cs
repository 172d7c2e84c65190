namespace Engine.Rendering;

/// <summary>Approximate metrics where no fonts are rasterised: half an em for narrow characters, a full em for wide ones.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(Font? font, ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var ch in text) w += ch < 0x2E80 ? fontSize * 0.55f : fontSize;
        return new Vector2(w, fontSize * 1.2f);
    }
}
