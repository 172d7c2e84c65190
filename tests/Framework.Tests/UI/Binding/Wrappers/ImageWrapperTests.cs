/*
 * Binds a string observable to an Image and checks how a path turns into the shown sprite through
 * the engine's Resources. The constructor gets the headless host and registers two sprites before
 * a test binds anything. The tests then change the observable and step the host, because the
 * sprite arrives during later frames and not inside the assignment.
 */
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Framework.UI.Binding.Binds;
using Framework.UI.Binding.Observables;

namespace Framework.Tests.UI.Binding.Wrappers;

[Collection("Engine")]
public sealed class ImageWrapperTests : IDisposable
{
    private readonly EngineFixture _engine = new(new EngineOptions());
    private readonly HeadlessHost _host;
    private readonly Image _image;
    private readonly Sprite _star = Sprite.CreateShape(SpriteShape.Rectangle, 1, 1, name: "star");
    private readonly Sprite _moon = Sprite.CreateShape(SpriteShape.Rectangle, 1, 1, name: "moon");
    private readonly BindFactory _factory = new(null);

    public ImageWrapperTests()
    {
        _host = _engine.Host;
        Resources.Register("Icons/star", _star);
        Resources.Register("Icons/moon", _moon);
        _image = new SceneObject("icon", null, rectTransform: true).AddComponent<Image>();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void A_path_is_loaded_in_the_background_and_an_empty_path_keeps_the_sprite()
    {
        var icon = new ObservableProperty<string>("Icons/star");
        _factory.Bind(_image, icon);
        Assert.Null(_image.Sprite);

        _host.Step(2);
        Assert.Same(_star, _image.Sprite);

        icon.Value = "";
        _host.Step(2);
        Assert.Same(_star, _image.Sprite);

        icon.Value = "Icons/moon";
        _host.Step(2);
        Assert.Same(_moon, _image.Sprite);
    }

    [Fact]
    public void A_failed_load_empties_the_image_and_a_load_ending_after_the_image_IsDestroyed_is_dropped()
    {
        var icon = new ObservableProperty<string>("Icons/star");
        _factory.Bind(_image, icon);
        _host.Step(2);

        icon.Value = "Icons/missing";
        // How many frames the failed load takes is not fixed, so the loop polls up to 200 times
        // with a 1 ms pause and leaves the outcome to the assert below.
        for (var i = 0; i < 200 && _image.Sprite != null; i++)
        {
            _host.Step();
            Thread.Sleep(1);
        }
        Assert.Null(_image.Sprite);

        // The sprite is null here, so the moon asserted at the end can only come from this load,
        // which lands within the single step that also destroys the image.
        icon.Value = "Icons/moon";
        SceneObject.Destroy(_image.SceneObject);
        _host.Step();
        Assert.True(_image.IsDestroyed);
        icon.Value = "Icons/star";
        _host.Step(3);
        Assert.Same(_moon, _image.Sprite);
    }
}
