/*
 * Measures what scrolling a recycling list adds to a headless frame, for bare cells and for cells
 * bound to view models. Setup builds both lists with MakeList in one host, so each benchmark, the
 * still baseline included, steps a scene holding both. Scroll moves the content of one list
 * directly and then steps one frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.List;
using Framework.UI.Binding.Observables;
using Framework.UI.Core;

namespace Benchmarks;

/// <summary>
/// A recycling list of 1000 items, 300 units tall with 50-unit cells, scrolled down by 17 units per frame so a
/// cell is reused every third frame: one headless frame of the bare list (no allocation beyond a still frame),
/// and of the list whose cells are item views rebound to their new item.
/// </summary>
[MemoryDiagnoser]
public class LoopListBenchmarks
{
    private HeadlessHost _host = null!;
    private RectTransform _bare = null!;
    private RectTransform _bound = null!;
    private float _offset;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var bare = MakeList("bare", out _bare);
        bare.TotalCount = 1000;
        bare.RefillCells();
        var bound = MakeList("bound", out _bound);
        var items = new ObservableList<ItemVm>();
        // Each item gets its own observable name, so a reused cell has to bind to a different
        // source.
        for (var i = 0; i < 1000; i++) items.Add(new ItemVm { Name = new ObservableProperty<string>("item" + i) });
        new UIBindFactory(new ItemView()).BindViewList<ItemVm, ItemView>(items, bound);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void StillFrame() => _host.Step();

    [Benchmark]
    public void BareListFrame() => Scroll(_bare);

    [Benchmark]
    public void BoundListFrame() => Scroll(_bound);

    private void Scroll(RectTransform content)
    {
        // The offset is shared by both lists and grows to 40001 before returning to 0. That stays
        // short of the end, as 1000 cells of 50 units less the 300 visible allow 49700.
        _offset = _offset >= 40000 ? 0 : _offset + 17;
        content.AnchoredPosition = new Vector2(0, _offset);
        _host.Step();
    }

    private static LoopScrollRect MakeList(string name, out RectTransform content)
    {
        var root = new SceneObject(name, null, rectTransform: true);
        root.RectTransform.SizeDelta = new Vector2(400, 300);
        content = new SceneObject("content", root.Transform, rectTransform: true).RectTransform;
        // Anchors and pivot sit on the top edge, so a positive y offset moves the content up and
        // brings later items into view.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Unrestricted movement without inertia keeps the scroll rect from pulling back or
        // drifting, so the position set by Scroll holds.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Inertia = false;
        var list = root.AddComponent<LoopScrollRect>();
        var template = SceneObject.CreateTemplate("cell", null, rectTransform: true);
        new SceneObject("Label", template.Transform, rectTransform: true).AddComponent<Label>();
        list.ItemTemplate = template;
        list.ItemHeight = 50;
        return list;
    }

    private sealed class ItemVm : ViewModel
    {
        public required ObservableProperty<string> Name { get; init; }
    }

    private sealed class ItemView : View
    {
        /// <summary>
        /// The path must match the child that MakeList adds to the template, because OnVmChange
        /// uses the label without a null check.
        /// </summary>
        [TransformPath("Label")]
        private Label? _label = null;

        protected override void OnVmChange() => Binding.Bind(_label!, ((ItemVm)ViewModel!).Name);
    }
}
