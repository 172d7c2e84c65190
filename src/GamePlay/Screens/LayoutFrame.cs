using Engine.Core;

namespace GamePlay.Screens;

/// <summary>
/// What a screen is laid out for: the canvas's size in canvas units (1080 on the window's shorter side), the room
/// the ad banner takes at its bottom edge (zero while no banner is shown), and the window pixels per
/// canvas unit. Rectangles are in canvas units with the origin at the canvas's bottom left.
/// </summary>
public readonly record struct LayoutFrame(Vector2 Canvas, float BottomInset, float PixelsPerUnit)
{
    /// <summary>Every screen's design is this many canvas units wide in portrait; the canvas's shorter side is as long.</summary>
    public const float DesignWidth = 1080;

    /// <summary>A screen's top bar, and its gap below the window's (or the banner's) top edge.</summary>
    public const float TopBarHeight = 200;
    public const float TopBarGap = 10;

    /// <summary>Room kept free around groups that stand side by side.</summary>
    public const float Margin = 40;

    /// <summary>
    /// Window pixels per design unit on the default 450 × 800 window: text and buttons are drawn no smaller than this,
    /// and a wide arrangement draws them no larger than about twice this, so a large window shows more rather than the
    /// same bigger.
    /// </summary>
    public const float ReadablePixelsPerUnit = 450f / DesignWidth;

    /// <summary>A window at least this much wider than tall gets a screen's wide arrangement.</summary>
    public const float WideAspect = 1.3f;

    /// <summary>True when the safe area is wide enough for the screens' side-by-side arrangements.</summary>
    public bool Wide => Safe.Width >= Safe.Height * WideAspect;

    /// <summary><paramref name="wanted"/> kept within the readable scales of this window (see <see cref="ReadablePixelsPerUnit"/>).</summary>
    public float Readable(float wanted)
        => PixelsPerUnit <= 0 ? wanted : Math.Clamp(wanted, ReadablePixelsPerUnit / PixelsPerUnit, 2 * ReadablePixelsPerUnit / PixelsPerUnit);

    /// <summary><paramref name="wanted"/>, but no larger than twice the readable scale: a large window shows more, not the same bigger.</summary>
    public float NoLargerThanReadable(float wanted) => PixelsPerUnit <= 0 ? wanted : MathF.Min(wanted, 2 * ReadablePixelsPerUnit / PixelsPerUnit);

    /// <summary>
    /// The scale of a card of <paramref name="size"/> design units that opens over a screen: full size where the safe
    /// area holds it with a <see cref="Margin"/> around it, smaller where it does not, and never larger than twice the
    /// readable size.
    /// </summary>
    public float CardScale(Vector2 size)
    {
        var safe = Safe;
        return NoLargerThanReadable(MathF.Min(1, MathF.Min((safe.Width - 2 * Margin) / size.X, (safe.Height - 2 * Margin) / size.Y)));
    }

    /// <summary>The canvas less the banner's room.</summary>
    public Rect Safe => new(0, BottomInset, Canvas.X, MathF.Max(0, Canvas.Y - BottomInset));

    /// <summary>A frame of the given canvas size with no banner, one canvas unit to a pixel.</summary>
    public static LayoutFrame Of(float width, float height, float bottomInset = 0) => new(new Vector2(width, height), bottomInset, 1);

    /// <summary>A rectangle of the canvas in screen pixels (origin at the bottom left), as the camera and pointer see it.</summary>
    public Rect ToPixels(Rect canvasRect) => new(canvasRect.X * PixelsPerUnit, canvasRect.Y * PixelsPerUnit, canvasRect.Width * PixelsPerUnit, canvasRect.Height * PixelsPerUnit);

    /// <summary>A top bar across the whole safe width at a scale: its height, and its gap below the top edge, in design units.</summary>
    public Rect TopBar(float height, float gap, float scale)
    {
        var safe = Safe;
        return new Rect(safe.X, safe.YMax - (gap + height) * scale, safe.Width, height * scale);
    }

    /// <summary>
    /// A centred column <paramref name="width"/> units wide that needs <paramref name="minHeight"/> units of height:
    /// drawn at full size where the safe area allows, else scaled down as a whole until it fits, and never larger than
    /// twice the readable size, so that a large window gives the column room around it rather than bigger text.
    /// </summary>
    public ColumnPlan Column(float width, float minHeight)
    {
        var safe = Safe;
        var scale = NoLargerThanReadable(MathF.Min(1, MathF.Min(safe.Width / width, safe.Height / minHeight)));
        var w = width * scale;
        return new ColumnPlan(new Rect(safe.X + (safe.Width - w) / 2, safe.Y, w, safe.Height), scale);
    }
}
