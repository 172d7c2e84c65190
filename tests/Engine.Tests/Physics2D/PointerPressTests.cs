/*
 * Tests how pointer presses reach components on colliders as OnMouseDown and OnMouseUp. A press
 * position in pixels is turned into a world point through the main camera, and the object hit
 * there gets both messages. Tests queue pointer input on the host and then step, or use Click,
 * which runs one frame for the press and one for the release. The journal shows who was called and
 * in which frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Tests.Hosting;

namespace Engine.Tests.Physics2D;

public sealed class PointerPressTests : IDisposable
{
    private readonly TestEngine _engine = new(width: 1080, height: 1920);

    public void Dispose() => _engine.Dispose();

    private sealed class Pressable : Behaviour
    {
        protected internal override void OnMouseDown() => Journal.Current.Add(Name + " down");
        protected internal override void OnMouseUp() => Journal.Current.Add(Name + " up");
    }

    private static SceneObject Target(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider2D>();
        obj.AddComponent<Pressable>();
        return obj;
    }

    private static void AddCamera(Vector3 position)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = position;
        // Half the visible height, so 1920 pixels show 10 units, 192 pixels to the unit.
        cam.AddComponent<Camera>().OrthographicSize = 5;
    }

    [Fact]
    public void A_press_on_a_collider_calls_mouse_down_and_the_release_anywhere_calls_mouse_up()
    {
        // Off the world's origin, so a conversion that ignored the camera's position would miss
        // the block.
        AddCamera(new Vector3(1, 1, -10));
        Target("Block", new Vector3(2, -1, 0));
        Target("Other", new Vector3(-2, 3, 0));
        _engine.Step();

        // Inside the block but away from its centre: 0.3 and 0.2 units off, where the box reaches
        // 0.5 to each side.
        _engine.Host.PointerDown(_engine.Host.WorldToScreen(new Vector3(2.3f, -1.2f, 0)));
        _engine.Step();
        Assert.Equal(["2:Block down"], _engine.Journal.Lines);
        _engine.Host.PointerMove(_engine.Host.WorldToScreen(new Vector3(-2, 3, 0)));
        _engine.Step();
        // Released over Other, yet the message goes to the object that was pressed, and Other
        // hears nothing.
        _engine.Host.PointerUp(_engine.Host.WorldToScreen(new Vector3(-2, 3, 0)));
        _engine.Step();

        Assert.Equal(["2:Block down", "4:Block up"], _engine.Journal.Lines);
    }

    [Fact]
    public void A_press_on_empty_ground_or_without_a_camera_reaches_nobody()
    {
        var block = Target("Block", Vector3.Zero);
        _engine.Step();
        // The middle of the screen, where the block would be hit if there were a camera to look
        // through.
        _engine.Host.Click(new Vector2(540, 960));
        Assert.Empty(_engine.Journal.Lines);

        AddCamera(new Vector3(0, 0, -10));
        _engine.Host.Click(_engine.Host.WorldToScreen(new Vector3(3, 3, 0)));
        Assert.Empty(_engine.Journal.Lines);

        _engine.Host.Click(new Vector2(540, 960));
        // One step and two clicks of two frames each have gone by, so this click falls in frames 6
        // and 7. It also proves that the block could be hit, which gives the silence before it a
        // meaning.
        Assert.Equal(["6:Block down", "7:Block up"], _engine.Journal.Lines);
        Assert.False(block.IsDestroyed);
    }

    private sealed class FocusOnPress : Behaviour
    {
        /// <summary>
        /// Sends a second message to the components while the first is still being handed out.
        /// </summary>
        protected internal override void OnMouseDown() => Engine.Hosting.EngineLoop.Current.RaiseFocus(true);
        protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Current.Add(Name + " focus");
    }

    [Fact]
    public void A_press_callback_may_send_further_messages()
    {
        AddCamera(new Vector3(0, 0, -10));
        var block = Target("Block", Vector3.Zero);
        block.AddComponent<FocusOnPress>();
        // A second Pressable behind FocusOnPress shows whether delivery goes on after the nested
        // message: its "down" must follow the "focus" line.
        block.AddComponent<Pressable>();

        _engine.Host.Click(new Vector2(540, 960));

        Assert.Equal(["1:Block down", "1:Block focus", "1:Block down", "2:Block up", "2:Block up"], _engine.Journal.Lines);
        Assert.Empty(_engine.Errors);
    }
}
