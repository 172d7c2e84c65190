/*
 * Tests what the renderer puts in the draw list: the order of sprites, their screen rectangles,
 * and the layers drawn over them. The constructor sets up three sorting layers and a camera, tests
 * add sprites with Add, and a step makes the backend's LastDrawList. The sprites share one shape,
 * so colour is their identity: DrawnNames maps the colour of a command back to the name of its
 * sprite.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Hosting;

namespace Engine.Tests.Rendering;

public sealed class RenderWorldTests : IDisposable
{
    private readonly TestEngine _engine = new(1080, 1920);

    public RenderWorldTests()
    {
        // The order of the names is the drawing order, back to front.
        SortingLayers.Configure("Background", "Default", "Blocks");
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5;
    }

    public void Dispose()
    {
        // The layers are static and would outlive this test, so they are reset for the tests that
        // follow.
        SortingLayers.Configure();
        _engine.Dispose();
    }

    private static readonly Sprite Square = Sprite.CreateShape(SpriteShape.Rectangle, 100, 100);

    private static SpriteRenderer Add(string name, string layer, int order, Vector3 position, Color? color = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        // Built from order and layer so that sprites differing in either get different colours.
        // Two that share both need an explicit colour. It is set once, so a sprite stays
        // recognisable when its order or layer changes later.
        r.Color = color ?? new Color(order / 10f, LayerShade(layer), 0);
        return r;
    }

    private static float LayerShade(string layer) => layer switch { "Background" => 0.1f, "Blocks" => 0.9f, _ => 0.5f };

    private string[] DrawnNames(IEnumerable<SpriteRenderer> renderers)
    {
        // Throws if two sprites share a colour, and the lookup below throws for a rectangle of a
        // colour not passed in, so a test has to hand over the sprites it expects drawn.
        var byColor = renderers.ToDictionary(r => r.Color, r => r.Name);
        var list = _engine.Host.Backend.LastDrawList!;
        return list.Commands.ToArray().Where(c => c.Kind == DrawKind.Rectangle).Select(c => byColor[c.Color]).ToArray();
    }

    [Fact]
    public void Within_an_order_the_farther_sprite_draws_first()
    {
        // With the camera at z = -10, near is 9 units away and far is 12.
        var near = Add("near", "Default", 0, new Vector3(0, 0, -1), new Color(1, 0, 0));
        var far = Add("far", "Default", 0, new Vector3(0, 0, 2), new Color(0, 1, 0));

        _engine.Step();
        Assert.Equal(["far", "near"], DrawnNames([near, far]));

        // Now 8 units away and so in front of near; the list is reversed before comparing, which
        // means near is drawn first.
        far.Transform.Position = new Vector3(0, 0, -2);
        _engine.Step();
        Assert.Equal(["far", "near"], DrawnNames([near, far]).Reverse());
    }

    [Fact]
    public void Sprites_draw_by_sorting_layer_then_order_in_layer_then_creation()
    {
        var all = new[]
        {
            Add("block1", "Blocks", 1, Vector3.Zero),
            Add("bg", "Background", 5, Vector3.Zero),
            Add("block0", "Blocks", 0, Vector3.Zero),
            Add("default", "Default", -3, Vector3.Zero),
            Add("block0b", "Blocks", 0, Vector3.Zero, new Color(0, 0.9f, 1)),
        };

        _engine.Step();
        // The layer outweighs the order: bg with order 5 comes before default with -3.
        Assert.Equal(["bg", "default", "block0", "block0b", "block1"], DrawnNames(all));

        // Changes both keys on live sprites. Within Blocks the orders are now -1, 0, 0 and 5, so
        // block1 moves to the front of the layer and bg to its end.
        all[0].SortingOrder = -1;
        all[1].SortingLayerName = "Blocks";
        _engine.Step();
        Assert.Equal(["default", "block1", "block0", "block0b", "bg"], DrawnNames(all));
    }

    [Fact]
    public void A_sprite_lands_on_its_screen_rectangle_with_the_origin_at_the_top_left()
    {
        Add("a", "Default", 0, new Vector3(1, 2, 0));
        // This sprite is disabled, the next fully transparent and the last out of view; none may
        // leave a command, so a single one remains.
        var hidden = Add("hidden", "Default", 1, Vector3.Zero);
        hidden.Enabled = false;
        Add("clear", "Default", 2, Vector3.Zero, Color.Clear);
        Add("offscreen", "Default", 3, new Vector3(40, 0, 0));

        _engine.Step();

        var list = _engine.Host.Backend.LastDrawList!;
        var cmd = Assert.Single(list.Commands.ToArray());
        // At 192 pixels to the unit, the centre (1, 2) lies at x = 540 + 192 = 732 and y = 960 -
        // 384 = 576. Taking off half of 192 gives the corner (636, 480).
        Assert.Equal(new Rect(636, 480, 192, 192), cmd.Destination);
        Assert.Equal(new Color(49 / 255f, 77 / 255f, 121 / 255f), list.ClearColor);
    }

    private sealed class Layer(int order, List<int> drawn) : IScreenLayer
    {
        public int SortingOrder => order;

        public void Draw(DrawList list, int screenWidth, int screenHeight)
        {
            drawn.Add(order);
            // The alpha carries the order, so the rectangle can be told apart in the draw list.
            list.AddRect(new Rect(0, 0, screenWidth, screenHeight), new Color(0, 0, 1, order / 10f));
        }
    }

    [Fact]
    public void Screen_layers_draw_over_the_world_in_SortingOrder()
    {
        var drawn = new List<int>();
        Add("a", "Default", 0, Vector3.Zero);
        // Added in the wrong order on purpose: 5 before 1.
        _engine.Loop.Render.AddLayer(new Layer(5, drawn));
        _engine.Loop.Render.AddLayer(new Layer(1, drawn));

        _engine.Step();

        Assert.Equal([1, 5], drawn);
        var colors = _engine.Host.Backend.LastDrawList!.Commands.ToArray().Select(c => c.Color.A).ToArray();
        // The opaque sprite comes first, then the layers with alpha 0.1 and 0.5, so the commands
        // follow the same order as the calls.
        Assert.Equal([1f, 0.1f, 0.5f], colors);
    }

    [Fact]
    public void An_unknown_sorting_layer_is_refused_naming_the_layers()
    {
        var r = new SceneObject("a").AddComponent<SpriteRenderer>();
        // The setter itself refuses the name, before a frame is drawn, and its message lists the
        // configured layers in their order.
        var ex = Assert.Throws<ArgumentException>(() => r.SortingLayerName = "Board");
        Assert.Contains("'Board'", ex.Message);
        Assert.Contains("Background, Default, Blocks", ex.Message);
    }
}
