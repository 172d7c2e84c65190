using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.UI;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;

namespace Benchmarks;

/// <summary>
/// A change flowing through bindings (a float observable bound both ways to a slider and one way to a second
/// one), and a view re-making three bindings for a new view model from the factory's pool.
/// </summary>
[MemoryDiagnoser]
public class BindingBenchmarks
{
    private readonly ObservableProperty<float> _volume = new();
    private readonly ObservableProperty<float> _nextVolume = new();
    private readonly ObservableProperty<string> _title = new("第1关");
    private readonly BindFactory _factory = new(null);
    private Slider _slider = null!;
    private Slider _mirror = null!;
    private Label _label = null!;
    private Button _button = null!;
    private float _value;

    [GlobalSetup]
    public void Setup()
    {
        _slider = SceneObject.CreateTemplate("slider", null, rectTransform: true).AddComponent<Slider>();
        _mirror = SceneObject.CreateTemplate("mirror", null, rectTransform: true).AddComponent<Slider>();
        _label = SceneObject.CreateTemplate("label", null, rectTransform: true).AddComponent<Label>();
        _button = SceneObject.CreateTemplate("button", null, rectTransform: true).AddComponent<Button>();
        var changes = new BindFactory(null);
        changes.TwoWayBind(_slider, _volume);
        changes.Bind(_mirror, _volume);
        Rebind();
    }

    [Benchmark]
    public float WriteBoundProperty()
    {
        _value = _value >= 1f ? 0f : _value + 0.001f;
        _volume.Value = _value;
        return _mirror.Value;
    }

    [Benchmark]
    public void ResetAndRebind()
    {
        _factory.Reset();
        Rebind();
    }

    private void Rebind()
    {
        _factory.Bind(_label, _title);
        _factory.TwoWayBind(_slider, _nextVolume);
        _factory.BindCommand(_button, Noop);
    }

    private static void Noop()
    {
    }
}
