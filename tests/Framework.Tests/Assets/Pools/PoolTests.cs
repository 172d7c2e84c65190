/*
 * Checks the object pools: the plain, keyed and asynchronous ones with simple objects, and the
 * scene-object ones against a running engine. The tests count or list what the factory and the
 * allocate, free and dispose callbacks receive, and read CacheStack to see which objects are free
 * at that moment. The plain pools need no engine, so their class builds none. The prefab tests
 * create an engine for each test and look at the active state, parent and destruction of real
 * scene copies.
 */
using Engine.Core;
using Framework.Assets.Pools;
using Framework.Async;

namespace Framework.Tests.Assets.Pools;

public sealed class PoolTests
{
    private sealed class Item
    {
    }

    [Fact]
    public void The_initial_fill_goes_through_Free_and_serves_the_next_allocations_without_new_objects()
    {
        var made = 0;
        var freed = 0;
        var allocated = 0;
        // The counters sit in the callbacks, so they show which steps the constructor takes: each
        // of the three prefilled items is made and then passed through the free callback.
        var pool = new Pool<Item>(() => { made++; return new Item(); }, 3, _ => allocated++, _ => freed++);
        Assert.Equal((3, 3), (made, freed));

        var items = new[] { pool.Allocate(), pool.Allocate(), pool.Allocate() };
        Assert.Equal(3, made);
        Assert.Equal(3, items.Distinct().Count());
        // Three and not six: filling the pool does not count as allocating.
        Assert.Equal(3, allocated);

        // The stack is empty after three allocations, so this one has to call the factory.
        pool.Allocate();
        Assert.Equal(4, made);
    }

    [Fact]
    public void A_returned_object_comes_back_last_in_first_out_and_Dispose_touches_only_free_objects()
    {
        var disposed = new List<Item>();
        var pool = new Pool<Item>(() => new Item(), 0, onDispose: disposed.Add);
        var a = pool.Allocate();
        var b = pool.Allocate();
        pool.Free(a);
        pool.Free(b);
        // Both are free with b on top, so b comes out and a is the only free object when Dispose
        // runs.
        Assert.Same(b, pool.Allocate());

        pool.Dispose();
        Assert.Equal(new[] { a }, disposed);
        Assert.Empty(pool.CacheStack);
        // Dispose empties the stack but leaves the pool usable; the next allocation makes a new
        // object.
        Assert.NotSame(a, pool.Allocate());
    }

    [Fact]
    public void A_keyed_pool_keeps_objects_apart_by_key()
    {
        var made = new List<string>();
        var disposed = new List<string>();
        // The number in each value is the count made so far over all keys, which gives "a0", "a1"
        // and then "b2". Reusing "a0" makes nothing, so the count is still 2 when "b" is first
        // asked for.
        var pool = new PoolWithKey<string, string>(k => { var v = k + made.Count; made.Add(v); return v; }, onDispose: disposed.Add);

        var first = pool.Allocate("a");
        var second = pool.Allocate("a");
        Assert.NotEqual(first, second);
        pool.Free("a", first);
        Assert.Equal(first, pool.Allocate("a"));
        Assert.Equal("b2", pool.Allocate("b"));

        // Free accepts a key that was never allocated from and starts a stack for it, so the value
        // comes back without a factory call.
        pool.Free("never-allocated", "x");
        Assert.Equal("x", pool.Allocate("never-allocated"));

        pool.Free("a", second);
        pool.Dispose();
        // The values "a0", "b2" and "x" are all handed out at this point, so only second is
        // disposed.
        Assert.Equal(new[] { second }, disposed);
        Assert.Empty(pool.CacheStack);
    }

    [Fact]
    public void An_async_pool_hands_out_the_factory_result_when_empty_and_a_done_result_when_an_object_is_free()
    {
        var allocated = new List<Item>();
        // The test completes this result by hand, which keeps the factory visibly unfinished while
        // the allocation is checked.
        var pending = new AsyncResult<Item>();
        var pool = new AsyncPool<Item>(() => pending, allocated.Add);

        var fromFactory = pool.Allocate();
        Assert.Same(pending, fromFactory);
        // The allocate callback waits for the object itself, not for the call to Allocate, and
        // runs as soon as the result is set.
        Assert.Empty(allocated);
        var made = new Item();
        pending.SetResult(made);
        Assert.Equal(new[] { made }, allocated);

        pool.Free(made);
        var reused = pool.Allocate();
        Assert.True(reused.IsDone);
        Assert.Same(made, reused.Result);
        // One entry comes from the factory completing and one from the reuse.
        Assert.Equal(new[] { made, made }, allocated);
    }
}

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, and it builds a
/// new instance for each test, so each test gets its own engine and disposes it.
/// </summary>
[Collection("Engine")]
public sealed class PrefabPoolTests : IDisposable
{
    private readonly AssetsEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Tile : Component
    {
        public string Kind = "";
    }

    [Fact]
    public void A_template_pool_switches_copies_on_when_handed_out_and_off_when_returned()
    {
        var template = SceneObject.CreateTemplate("Tile");
        var pool = new PrefabPool(template, 2);
        Assert.All(pool.CacheStack, o => Assert.False(o.ActiveSelf));
        Assert.All(pool.CacheStack, o => Assert.False(o.IsTemplate));

        var obj = pool.Allocate();
        Assert.True(obj.ActiveSelf);
        pool.Free(obj);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void Dispose_of_a_template_pool_destroys_only_the_free_copies()
    {
        var pool = new PrefabPool(SceneObject.CreateTemplate("Tile"), 2);
        var handedOut = pool.Allocate();
        // Two copies were prefilled and one was taken, so the top of the stack is the one left.
        var free = pool.CacheStack.Peek();

        pool.Dispose();
        // Destruction is read only after a host step, so the check does not depend on it taking
        // effect inside Dispose.
        _engine.Host.Step();

        Assert.True(free.IsDestroyed);
        Assert.False(handedOut.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_pool_copies_under_the_template_parent_and_switches_only_with_autoActive(bool autoActive)
    {
        var parent = new SceneObject("Board");
        // This template is an ordinary active object in the scene, so with autoActive false the
        // copy starts active and stays so when freed.
        var template = new SceneObject("Tile", parent.Transform).AddComponent<Tile>();
        var pool = new PrefabPool<Tile>(template, 1, autoActive: autoActive);

        var initial = pool.CacheStack.Peek();
        Assert.Equal(!autoActive, initial.SceneObject.ActiveSelf);
        var tile = pool.Allocate();
        Assert.Same(initial, tile);
        Assert.Same(parent.Transform, tile.Transform.Parent);
        Assert.True(tile.SceneObject.ActiveSelf);
        pool.Free(tile);
        Assert.Equal(!autoActive, tile.SceneObject.ActiveSelf);

        // The freed tile is handed out again here, and as the pool held just one copy, spare is
        // newly made. Freeing only spare leaves one object on each side of Dispose.
        var other = pool.Allocate();
        var spare = pool.Allocate();
        pool.Free(spare);
        pool.Dispose();
        _engine.Host.Step();
        Assert.True(spare.SceneObject.IsDestroyed);
        Assert.False(other.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_keyed_template_pool_asks_for_each_template_once_and_copies_it()
    {
        var asked = new List<string>();
        Tile TemplateOf(string kind)
        {
            asked.Add(kind);
            var t = SceneObject.CreateTemplate(kind).AddComponent<Tile>();
            // Kind is set on the template alone, so finding it on an allocated tile proves that
            // the tile was copied from the template of its key.
            t.Kind = kind;
            return t;
        }
        var pool = new PrefabPoolWithKey<string, Tile>(TemplateOf);

        var a1 = pool.Allocate("red");
        var a2 = pool.Allocate("red");
        var b = pool.Allocate("blue");
        // Two "red" allocations give a single request, so the template is kept per key.
        Assert.Equal(new[] { "red", "blue" }, asked);
        Assert.Equal(("red", "red", "blue"), (a1.Kind, a2.Kind, b.Kind));
        Assert.NotSame(a1, a2);
        Assert.True(a1.SceneObject.ActiveSelf);

        pool.Free("red", a1);
        Assert.False(a1.SceneObject.ActiveSelf);
        Assert.Same(a1, pool.Allocate("red"));
        Assert.True(a1.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_keyed_template_pool_names_the_key_whose_template_is_missing()
    {
        var pool = new PrefabPoolWithKey<string, Tile>(_ => null!);
        // The missing template shows up at the first Allocate for the key, not when the pool is
        // constructed.
        var error = Assert.Throws<InvalidOperationException>(() => pool.Allocate("green"));
        Assert.Contains("'green'", error.Message);
    }
}
