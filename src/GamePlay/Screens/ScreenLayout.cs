using Engine.Rendering;
using GamePlay.Ads;
using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// Lays its screen out for the window's shape: measures the canvas and the banner's room every frame and, when
/// either changed (a resize, maximising, restoring, a banner shown or hidden), hands the new frame to the screen's
/// arrangement before the UI is laid out and drawn, then lets the screen's button rows space their buttons.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    public Canvas canvas = null!;

    /// <summary>Places the screen's pieces for a frame; set by the scene.</summary>
    public Action<LayoutFrame> arrange = _ => { };

    [NonSerialized] private readonly List<ButtonRow> _rows = new();
    [NonSerialized] private LayoutFrame _arranged;

    /// <summary>The frame the screen was last arranged for.</summary>
    public LayoutFrame Arranged => _arranged;

    /// <summary>The screen's first frame is drawn laid out; components started before this one (in the order they were added) see the scene as built.</summary>
    protected override void Start() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>
    /// Shows a panel's canvas arranged at once, so that a click in the same frame finds its buttons where they are
    /// drawn. (A screen is arranged when it starts, after the pieces it places have set themselves up.)
    /// </summary>
    public static void Show(SceneObject panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        panel.SetActive(true);
        panel.GetComponent<ScreenLayout>()?.Refresh();
    }

    /// <summary>Arranges the screen unless it already is for the current frame.</summary>
    public void Refresh()
    {
        var frame = Measure();
        if (frame == _arranged) return;
        _arranged = frame;
        arrange(frame);
        _rows.Clear();
        canvas.SceneObject.GetComponentsInChildren(_rows, includeInactive: true);
        foreach (var row in _rows) row.Arrange();
    }

    private LayoutFrame Measure()
    {
        var scale = canvas.ScaleFactor;
        var size = canvas.SceneObject.RectTransform.Rect.Size;
        var banner = MathF.Min(AdsMgr.BannerScreenHeight, Screen.Height);
        return new LayoutFrame(size, banner / scale, scale);
    }
}
