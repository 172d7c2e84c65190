using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A screen-space overlay for UI elements, on the root of a hierarchy of rect transforms. Its rectangle is
/// the screen in canvas units: the screen is scaled from <see cref="ReferenceResolution"/> by a blend of the
/// width and height ratios, taken in log space so that a screen twice as wide and half as tall keeps
/// scale 1 at the half-way match, or, in <see cref="CanvasScaleMode.ShorterSide"/>, so that the screen's
/// shorter side is the reference's shorter side whatever the orientation. It draws its hierarchy in order,
/// parents before children.
/// </summary>
public sealed class Canvas : Behaviour, IScreenLayer
{
    private readonly CanvasWalker _walker = new();
    private float _match = 0.5f;

    /// <summary>Canvases with higher orders draw later and take the pointer first.</summary>
    public int SortingOrder { get; set; }

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.MatchWidthOrHeight;

    /// <summary>0 scales by the width ratio, 1 by the height ratio, in between a log-space blend of both.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Mathf.Clamp01(value);
    }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            ScreenSize(out var w, out var h);
            return ScaleFor(w, h);
        }
    }

    /// <summary>The canvas's own rectangle size in canvas units: the screen divided by the scale factor.</summary>
    internal Vector2 CanvasSize
    {
        get
        {
            ScreenSize(out var w, out var h);
            var s = ScaleFor(w, h);
            return new Vector2(w / s, h / s);
        }
    }

    /// <summary>The hits found by the last walk, in drawing order.</summary>
    internal IReadOnlyList<RaycastTarget> Targets => _walker.Targets;

    internal float ScaleFor(int width, int height)
    {
        var refW = ReferenceResolution.X > 0 ? ReferenceResolution.X : width;
        var refH = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : height;
        if (width <= 0 || height <= 0 || refW <= 0 || refH <= 0) return 1f;
        if (ScaleMode == CanvasScaleMode.ShorterSide) return Math.Min(width, height) / MathF.Min(refW, refH);
        var logW = MathF.Log2(width / refW);
        var logH = MathF.Log2(height / refH);
        return MathF.Pow(2, logW + (logH - logW) * _match);
    }

    internal void GetRootFrame(out Vector2 pivot, out Vector2 scale)
    {
        ScreenSize(out var w, out var h);
        var p = ((RectTransform)Transform).Pivot;
        pivot = new Vector2(w * p.X, h * p.Y);
        var s = ScaleFor(w, h);
        scale = new Vector2(s, s);
    }

    void IScreenLayer.Draw(DrawList list, int screenWidth, int screenHeight) => _walker.Walk(this, list, screenWidth, screenHeight);

    /// <summary>Lays the hierarchy out for the screen and collects the pointer targets without drawing.</summary>
    internal void Layout(int screenWidth, int screenHeight) => _walker.Walk(this, null, screenWidth, screenHeight);

    /// <summary>The backend's screen; a template outside a running engine is laid out at the reference resolution.</summary>
    private void ScreenSize(out int width, out int height)
    {
        if (EngineLoop.TryGetCurrent(out var loop))
        {
            width = loop.Backend.ScreenWidth;
            height = loop.Backend.ScreenHeight;
        }
        else
        {
            width = (int)ReferenceResolution.X;
            height = (int)ReferenceResolution.Y;
        }
    }

    protected internal override void Awake()
    {
        if (Transform is not RectTransform)
            throw new InvalidOperationException($"The canvas on '{Name}' needs a rect transform; create its object with rectTransform: true.");
    }

    protected internal override void OnEnable()
    {
        if (Transform is not RectTransform) return;
        var loop = EngineLoop.Current;
        loop.Render.AddLayer(this);
        loop.EventSystem.AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        var loop = EngineLoop.Current;
        loop.Render.RemoveLayer(this);
        loop.EventSystem.RemoveCanvas(this);
    }
}
