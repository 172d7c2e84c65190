/*
 * Builds one screen in a headless host and times two things on it: drawing the canvas alone, and
 * stepping the whole host by a frame. Setup assembles the object tree through the Image and Label
 * helpers, then runs both paths before anything is timed. The benchmarks work on that same host
 * and tree, so the screen keeps its state from one invocation to the next until Cleanup disposes
 * the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Benchmarks;

/// <summary>
/// A stage-list-sized screen (a scroll view of 40 labelled buttons, a header, a slider, a filled bar, a faded
/// group): drawing its canvas into a draw list, and a whole headless frame with the pointer over the list.
/// Both should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    /// <summary>
    /// Filled by Setup, which BenchmarkDotNet runs before it measures, so the benchmarks use it
    /// without a null check.
    /// </summary>
    private HeadlessHost _host = null!;
    private IScreenLayer _canvas = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Canvas", rectTransform: true);
        _canvas = root.AddComponent<Canvas>();
        Label(root.Transform, "title", new Vector2(0.5f, 1), new Vector2(0, -100), "选择关卡");
        var view = Image(root.Transform, "Scroll View", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1200));
        var scroll = view.AddComponent<ScrollRect>();
        var viewport = new SceneObject("Viewport", view.Transform, rectTransform: true).RectTransform.Stretch();
        var content = new SceneObject("Content", viewport, rectTransform: true).RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        // Twenty rows of 150 make 3000 units of content for a view 1200 high, so the list is
        // longer than what shows.
        content.SizeDelta = new Vector2(0, 150 * 20);
        scroll.Viewport = viewport;
        scroll.Content = content;
        // Two items share a row: i / 2 is the row and the parity of i picks the column. Item 39
        // gets x 235 and y -75 - 150 * 19 = -2925, still within the content's 3000.
        for (var i = 0; i < 40; i++)
        {
            var item = Image(content, "item " + i, new Vector2(0.5f, 1), new Vector2(i % 2 == 0 ? -232.52f : 235, -75 - 150 * (i / 2)), new Vector2(440, 130));
            item.AddComponent<Button>();
            Label(item.Transform, "name", new Vector2(0.5f, 0.5f), Vector2.Zero, "□ 横刀立马 " + i);
        }
        var sliderObj = Image(root.Transform, "Slider", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(800, 40));
        var slider = sliderObj.AddComponent<Slider>();
        slider.FillRect = Image(sliderObj.Transform, "Fill", Vector2.Zero, Vector2.Zero, Vector2.Zero).RectTransform.Stretch();
        slider.Value = 0.4f;
        var bar = Image(root.Transform, "Bar", new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(800, 40)).GetComponent<Image>()!;
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.5f;
        var panel = Image(root.Transform, "Panel", new Vector2(0.5f, 0), new Vector2(0, 400), new Vector2(800, 80));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Label(panel.Transform, "hint", new Vector2(0.5f, 0.5f), Vector2.Zero, "未完成");
        _host.PointerMove(new Vector2(540, 960));
        _host.Step(3);
        // The host's steps do not touch _list, so one draw here keeps its first-time work out of
        // the measurement.
        DrawCanvas();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawCanvas()
    {
        // The list is reused, so it is emptied first; the count then covers one drawing only.
        _list.Clear();
        _canvas.Draw(_list, 1080, 1920);
        return _list.Count;
    }

    [Benchmark]
    public void HeadlessFrame() => _host.Step();

    private static SceneObject Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        obj.RectTransform.Place(anchor, position, size);
        obj.AddComponent<Image>();
        return obj;
    }

    private static void Label(Transform parent, string name, Vector2 anchor, Vector2 position, string text)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        obj.RectTransform.Place(anchor, position, new Vector2(400, 80));
        obj.AddComponent<Label>().Text = text;
    }
}
