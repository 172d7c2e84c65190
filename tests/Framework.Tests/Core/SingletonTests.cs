/*
 * Checks how long singletons live and when a new one is made, for scene components and plain
 * classes, each both through a base class and through a separate property holder. The instances
 * sit in static state that outlives a test, so tests compare references before and after
 * destroying, disposing or resetting. Components also need the engine to step a frame before their
 * destruction shows.
 */
using Engine.Core;
using Framework.Core;
using Framework.Tests.Async;

namespace Framework.Tests.Core;

public sealed class PlacedSingleton : ComponentSingleton<PlacedSingleton>;

public sealed class PlainComponent : Behaviour;

public sealed class HiddenCtorSingleton : Singleton<HiddenCtorSingleton>
{
    /// <summary>
    /// Counts constructor calls; it is atomic so that the count would stay exact even if several
    /// threads got into the constructor.
    /// </summary>
    private static int s_created;

    private HiddenCtorSingleton() => Interlocked.Increment(ref s_created);

    public static int Created => s_created;
}

public sealed class Holder;

[Collection("Engine")]
public sealed class SingletonTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose()
    {
        // The static holder is emptied while its engine still exists, so the next test does not
        // meet a component of this one.
        ComponentSingletonProperty<PlainComponent>.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void A_component_placed_in_the_scene_is_adopted_instead_of_creating_an_object()
    {
        var placed = new SceneObject("Placed").AddComponent<PlacedSingleton>();
        Assert.Same(placed, PlacedSingleton.Ins);
        Assert.Single(_engine.Host.Loop.FindObjectsOfType<PlacedSingleton>());
    }

    [Fact]
    public void After_its_object_is_destroyed_the_next_access_creates_a_new_one()
    {
        var first = PlacedSingleton.Ins;
        Assert.Equal(nameof(PlacedSingleton), first.Name);
        SceneObject.Destroy(first.SceneObject);
        // The destruction has taken effect once this frame is over; only then must the next access
        // create a new component.
        _engine.Host.Step();

        var second = PlacedSingleton.Ins;
        Assert.NotSame(first, second);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void The_component_property_holder_destroys_its_object_on_dispose()
    {
        var first = ComponentSingletonProperty<PlainComponent>.Ins;
        Assert.Same(first, ComponentSingletonProperty<PlainComponent>.Ins);
        ComponentSingletonProperty<PlainComponent>.Dispose();
        _engine.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, ComponentSingletonProperty<PlainComponent>.Ins);
    }

    [Fact]
    public void Concurrent_first_accesses_create_one_plain_singleton_through_its_hidden_constructor()
    {
        HiddenCtorSingleton.ResetIns();
        // The count is static and may already be above zero, so the test expects one more than
        // before and not exactly 1.
        var before = HiddenCtorSingleton.Created;
        var seen = new HiddenCtorSingleton[16];
        // Each iteration writes only its own slot, so the array needs no lock.
        Parallel.For(0, seen.Length, i => seen[i] = HiddenCtorSingleton.Ins);
        Assert.Equal(before + 1, HiddenCtorSingleton.Created);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void Disposing_the_property_holder_yields_a_new_instance_next_time()
    {
        var first = SingletonProperty<Holder>.Instance;
        Assert.Same(first, SingletonProperty<Holder>.Instance);
        SingletonProperty<Holder>.Dispose();
        Assert.NotSame(first, SingletonProperty<Holder>.Instance);
    }
}
