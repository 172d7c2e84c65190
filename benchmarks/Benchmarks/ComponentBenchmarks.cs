/*
 * Measures drawing one canvas of framework components by itself and as part of a whole headless
 * frame. Setup builds the scene, steps the host three times and draws once, so first-use work is
 * done before timing starts. DrawCanvas refills one draw list that lives as long as the benchmark,
 * while HeadlessFrame leaves the bar's fill as it was.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Framework.UI.Components;

namespace Benchmarks;

/// <summary>
/// The framework's components on one canvas: 20 custom buttons with labels, a sliced bar whose fill changes
/// before every drawing (so its geometry is rebuilt each time), and an outlined title. Drawing the canvas and
/// a whole headless frame should allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class ComponentBenchmarks
{
    private HeadlessHost _host = null!;
    private IScreenLayer _canvas = null!;
    private UIFillSlicedImage _bar = null!;
    private readonly DrawList _list = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Must come before the title is built, because its outline material is loaded from these
        // resources.
        ComponentResources.Register(_host.Loop.Resources);
        var root = new SceneObject("Canvas", rectTransform: true);
        _canvas = root.AddComponent<Canvas>();
        for (var i = 0; i < 20; i++)
        {
            var obj = new SceneObject("button " + i, root.Transform, rectTransform: true);
            // Rows are 80 units apart and 70 tall, which leaves a gap of 10; the last button sits
            // at -150 - 80 * 19 = -1670, within the 1920 units drawn.
            obj.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150 - 80 * i), new Vector2(400, 70));
            obj.AddComponent<Image>();
            new SceneObject("label", obj.Transform, rectTransform: true).AddComponent<Label>().Text = "关卡 " + i;
            obj.AddComponent<CustomButton>();
        }
        var barObj = new SceneObject("bar", root.Transform, rectTransform: true);
        barObj.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(800, 40));
        _bar = barObj.AddComponent<UIFillSlicedImage>();
        // Borders of 16 on a 64 by 64 texture leave a 32 by 32 middle to stretch.
        _bar.Sprite = Sprite.FromTexture(new Texture2D(64, 64)).WithBorder(new Vector4(16, 16, 16, 16));
        var title = new SceneObject("title", root.Transform, rectTransform: true);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(600, 100));
        var label = title.AddComponent<Label>();
        label.Text = "华容道";
        label.Material = _host.Loop.Resources.Load<Material>(TextOutline.DefaultOutlineMat);
        title.AddComponent<TextOutline>();
        _host.PointerMove(new Vector2(540, 300));
        _host.Step(3);
        DrawCanvas();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int DrawCanvas()
    {
        // The fill runs 0, 0.01 up to 0.99 and back to 0, so it differs from the previous draw
        // each time.
        _bar.FillAmount = (_frame++ % 100) / 100f;
        _list.Clear();
        _canvas.Draw(_list, 1080, 1920);
        return _list.Count;
    }

    [Benchmark]
    public void HeadlessFrame() => _host.Step();
}
