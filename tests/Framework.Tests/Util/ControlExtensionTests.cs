/*
 * Checks the chaining helpers for labels and toggles, and the string helper that parses an HTML
 * colour and makes it the scene's ambient light. xUnit builds a new instance of the class for each
 * test, so a test gets its own EngineHarness, disposed when it ends. Classes in the same named
 * collection do not run in parallel, which matters because the light is read through the static
 * EngineLoop.Current.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Framework.Tests.Async;
using Framework.Util;

namespace Framework.Tests.Util;

[Collection("Engine")]
public sealed class ControlExtensionTests : IDisposable
{
    private readonly EngineHarness _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void ChangeColor_sets_the_colour_a_label_is_drawn_with_and_chains()
    {
        var label = new SceneObject("text").AddComponent<Label>();
        var red = new Color(1, 0, 0, 0.5f);

        Assert.Same(label, label.ChangeColor(red));
        Assert.Equal(red, label.Color);
    }

    [Fact]
    public void RegOnValueChangedEvent_adds_a_listener_that_hears_every_change()
    {
        var toggle = new SceneObject("switch").AddComponent<Toggle>();
        var heard = new List<bool>();
        var other = new List<bool>();
        // This listener is attached first, so the last assertion shows that the helper adds a
        // listener and does not replace those already present.
        toggle.OnValueChanged.AddListener(other.Add);

        Assert.Same(toggle, toggle.RegOnValueChangedEvent(heard.Add));
        // Three assignments give two notifications: the second true changes nothing, so only true
        // and then false are heard.
        toggle.IsOn = true;
        toggle.IsOn = true;
        toggle.IsOn = false;

        Assert.Equal(new[] { true, false }, heard);
        Assert.Equal(heard, other);
    }

    /// <summary>
    /// Short forms double each digit, so F80 reads as FF, 88, 00, which is 255, 136, 0. A fourth
    /// pair or digit is alpha, and without one alpha is 255. Hex digits and colour names ignore
    /// case.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#ff800080", 255, 128, 0, 128)]
    [InlineData("#F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("orange", 255, 165, 0, 255)]
    [InlineData("Grey", 128, 128, 128, 255)]
    public void SetAmbientLightHTMLStringColor_sets_the_scene_ambient_light_to_the_parsed_colour(string html, int r, int g, int b, int a)
    {
        Assert.Equal(html, html.SetAmbientLightHTMLStringColor());

        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), EngineLoop.Current.Render.AmbientLight);
    }

    [Theory]
    [InlineData("FF8000")]
    [InlineData("#FF800")]
    [InlineData("#GG8000")]
    [InlineData("#-F8000")]
    [InlineData("")]
    [InlineData("dusk")]
    public void A_string_that_is_no_HTML_colour_fails_naming_it_and_leaves_the_ambient_light(string html)
    {
        // Read before the call, so the test can show that parsing fails before anything is
        // assigned.
        var before = EngineLoop.Current.Render.AmbientLight;

        var error = Assert.Throws<FormatException>(() => html.SetAmbientLightHTMLStringColor());

        Assert.Contains($"\"{html}\"", error.Message);
        Assert.Equal(before, EngineLoop.Current.Render.AmbientLight);
    }
}
