/*
 * Checks the JSON that UiDump writes about what is on screen. The constructor registers a small
 * scene, loads it and steps the engine once; each test may then change the scene, and calls Dump
 * to write the file and parse it back. Expected rectangles are worked out by hand from the
 * positions in Build, so moving anything there changes the numbers in several tests. Tests that
 * add objects step the engine again before dumping.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Hosting;

namespace GamePlay.Tests.Hosting;

public sealed class UiDumpTests : IDisposable
{
    private readonly EngineFixture _engine = new(new EngineOptions());

    public UiDumpTests()
    {
        SceneManager.Register(0, "Test", Build);
        _engine.Host.Loop.LoadFirstScene(0);
        _engine.Host.Step();
    }

    /// <summary>A reference-size canvas (one canvas unit per pixel), a panel with two buttons of one name and a hidden one, and a world box.</summary>
    private static void Build()
    {
        new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform, rectTransform: true);
        // Anchored to the canvas centre (540, 960) and moved up by 400, the panel has its centre
        // at pixel (540, 560) and spans x 340 to 740 and y 460 to 660.
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 400), new Vector2(400, 200));
        for (var i = 0; i < 2; i++)
        {
            var button = new SceneObject("Button", panel.Transform, rectTransform: true);
            // The loop index is the horizontal anchor, so the first button is centred on the
            // panel's left edge (340, 560) and the second on its right edge (740, 560).
            button.RectTransform.Place(new Vector2(i, 0.5f), Vector2.Zero, new Vector2(100, 50));
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        }
        var hidden = new SceneObject("Hidden", panel.Transform, rectTransform: true);
        // Stays inactive throughout, so its absence from the expected key lists shows that hidden
        // elements are skipped.
        hidden.SetActive(false);
        var box = new SceneObject("Box");
        box.Transform.LocalPosition = new Vector3(1, -2, 0);
        box.AddComponent<BoxCollider2D>().Size = new Vector2(2, 1);
    }

    private JsonElement Dump(float pixelScale)
    {
        var path = Path.Combine(_engine.TempDir, "ui.json");
        new UiDump(path).Write(_engine.Host.Loop, pixelScale);
        // The finished dump must not leave its temporary file next to it.
        Assert.False(File.Exists(path + ".tmp"));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        // The clone stays readable after the document it came from is disposed at the end of this
        // method.
        return doc.RootElement.Clone();
    }

    private static float[] Box(JsonElement e)
        => [e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(), e.GetProperty("width").GetSingle(), e.GetProperty("height").GetSingle()];

    [Fact]
    public void Rectangles_are_window_pixels_from_the_top_left_keyed_by_path()
    {
        var root = Dump(1f);
        Assert.Equal(0, root.GetProperty("scene").GetInt32());
        Assert.Equal("Test", root.GetProperty("sceneName").GetString());
        Assert.Equal(1080, root.GetProperty("window").GetProperty("width").GetSingle());
        var elements = root.GetProperty("elements");
        // The order of the keys is checked too. A second sibling of the same name gets "#2" in its
        // key, while its "name" field stays plain.
        Assert.Equal(["Canvas", "Canvas/Panel", "Canvas/Panel/Button", "Canvas/Panel/Button#2", "Box"], elements.EnumerateObject().Select(p => p.Name));

        // The panel's centre is 400 canvas units above the screen's centre; the screen is 1920 high.
        Assert.Equal([340f, 460f, 400f, 200f], Box(elements.GetProperty("Canvas/Panel")));
        Assert.Equal([290f, 535f, 100f, 50f], Box(elements.GetProperty("Canvas/Panel/Button")));
        var second = elements.GetProperty("Canvas/Panel/Button#2");
        Assert.Equal("Button", second.GetProperty("name").GetString());
        Assert.Equal((740, 560), (second.GetProperty("centerX").GetInt32(), second.GetProperty("centerY").GetInt32()));

        // The camera shows 10 world units over 1920 pixels: 192 pixels per unit, the world origin at the centre.
        var box = elements.GetProperty("Box");
        Assert.Equal("collider", box.GetProperty("kind").GetString());
        // The box's centre (1, -2) lies 192 pixels right of and 384 below the screen's centre, at
        // (732, 1344). Its size of 2 by 1 units is 384 by 192 pixels, so the top left corner is
        // (540, 1248).
        Assert.Equal([540f, 1248f, 384f, 192f], Box(box));
    }

    [Fact]
    public void A_scaled_window_divides_screen_pixels_by_the_scale()
    {
        var button = Dump(2f).GetProperty("elements").GetProperty("Canvas/Panel/Button");
        // Each number is half of the unscaled rectangle (290, 535, 100, 50).
        Assert.Equal([145f, 267.5f, 50f, 25f], Box(button));
    }

    [Fact]
    public void Inactive_elements_and_disabled_colliders_are_left_out()
    {
        SceneObject.Find("Box")!.SetActive(false);
        // With the first button hidden, the second takes the plain key without "#2", so the
        // numbering counts visible siblings only.
        SceneObject.Find("Panel")!.Transform.GetChild(0).SceneObject.SetActive(false);
        var names = Dump(1f).GetProperty("elements").EnumerateObject().Select(p => p.Name);
        Assert.Equal(["Canvas", "Canvas/Panel", "Canvas/Panel/Button"], names);
    }

    [Fact]
    public void Pressable_elements_and_solid_colliders_are_marked_interactive_and_world_pictures_get_their_rectangle()
    {
        var board = new SceneObject("Board");
        var frame = new SceneObject("Frame", board.Transform);
        // The picture sits on the child, but the entry is looked up under the parent, "Board". The
        // 200 by 100 shape covers 2 by 1 world units, which gives 384 by 192 pixels around the
        // centre (540, 960), with its corner at (348, 864).
        frame.AddComponent<SpriteRenderer>().Sprite = Sprite.CreateShape(SpriteShape.Rectangle, 200, 100);
        var exit = new SceneObject("Exit");
        var trigger = exit.AddComponent<BoxCollider2D>();
        // Being a trigger is what sets this collider apart from the solid "Box", and it must not
        // be marked interactive.
        trigger.IsTrigger = true;
        _engine.Host.Step();
        var elements = Dump(1f).GetProperty("elements");
        // An element without the property counts as not interactive, so the dump may leave it out
        // instead of writing false.
        bool Interactive(string key) => elements.GetProperty(key).TryGetProperty("interactive", out var v) && v.GetBoolean();
        Assert.True(Interactive("Canvas/Panel/Button"));
        Assert.False(Interactive("Canvas/Panel"));
        Assert.True(Interactive("Box"));
        Assert.False(Interactive("Exit"));
        var picture = elements.GetProperty("Board");
        Assert.Equal("world", picture.GetProperty("kind").GetString());
        Assert.Equal([348f, 864f, 384f, 192f], Box(picture));
    }

    [Fact]
    public void Each_label_says_its_text_and_whether_its_text_as_drawn_stays_in_its_box()
    {
        var panel = SceneObject.Find("Panel")!;
        // Both labels get the same 200 by 40 box, so only the length of the text decides whether
        // it fits.
        foreach (var (name, text) in (ReadOnlySpan<(string, string)>)[("Fits", "Play"), ("Too Long", "Leave this stage and lose the run")])
        {
            var label = new SceneObject(name, panel.Transform, rectTransform: true);
            label.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 40));
            label.AddComponent<Label>().Text = text;
        }
        _engine.Host.Step();
        var elements = Dump(1f).GetProperty("elements");

        var fits = elements.GetProperty("Canvas/Panel/Fits");
        Assert.Equal("Play", fits.GetProperty("text").GetString());
        Assert.True(fits.GetProperty("textFits").GetBoolean());
        Assert.True(fits.GetProperty("textWidth").GetSingle() is > 0 and <= 200);
        var tooLong = elements.GetProperty("Canvas/Panel/Too Long");
        Assert.Equal("Leave this stage and lose the run", tooLong.GetProperty("text").GetString());
        Assert.False(tooLong.GetProperty("textFits").GetBoolean());
        // An element without a label has no "text" property at all, rather than an empty one.
        Assert.False(elements.GetProperty("Canvas/Panel/Button").TryGetProperty("text", out _));
    }

    public void Dispose() => _engine.Dispose();
}
