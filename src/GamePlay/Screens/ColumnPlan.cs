using Engine.Core;

namespace GamePlay.Screens;

/// <summary>
/// A column of a screen: its rectangle in canvas units and the scale its contents are drawn at. Pieces are placed
/// by design units from its top or bottom edge, which the scale turns into canvas units.
/// </summary>
public readonly record struct ColumnPlan(Rect Area, float Scale)
{
    /// <summary>A centred piece whose top edge lies <paramref name="top"/> design units below the column's top.</summary>
    public Rect FromTop(float top, float height, float width) => Centred(Area.YMax - (top + height) * Scale, height, width);

    /// <summary>A centred piece whose bottom edge lies <paramref name="bottom"/> design units above the column's bottom.</summary>
    public Rect FromBottom(float bottom, float height, float width) => Centred(Area.Y + bottom * Scale, height, width);

    /// <summary>The room between two pieces of the column, less a gap in design units on each side, the column's width.</summary>
    public Rect Between(Rect above, Rect below, float gap)
    {
        var y0 = below.YMax + gap * Scale;
        var y1 = above.Y - gap * Scale;
        return new Rect(Area.X, y0, Area.Width, MathF.Max(0, y1 - y0));
    }

    private Rect Centred(float y, float height, float width)
    {
        var w = width * Scale;
        return new Rect(Area.X + (Area.Width - w) / 2, y, w, height * Scale);
    }
}
