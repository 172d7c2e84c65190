/*
 * Checks how the static input manager picks a device for the platform and turns touches, mouse and
 * keys into axis values, double clicks and UI hits. Tests that need an engine call Start, feed
 * input to the host and step a frame, after which the manager sees the input. The pinch tests
 * build a touch device directly over an array and need no engine. The order of reads matters for
 * touches, because reading a movement uses it up.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Framework.Input;

namespace Framework.Tests.Input;

[Collection("Engine")]
public sealed class InputManagerTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that build the device themselves, hence the conditional dispose.
    /// </summary>
    private EngineFixture? _engine;

    /// <summary>
    /// Replaces the stored engine without disposing it, so a test that starts a second run must
    /// dispose the first one itself.
    /// </summary>
    private HeadlessHost Start(string platform)
    {
        _engine = new EngineFixture(new EngineOptions { PlatformOverride = platform });
        _engine.Host.Step();
        return _engine.Host;
    }

    public void Dispose() => _engine?.Dispose();

    [Theory]
    [InlineData("Android", typeof(MobileInputDevice))]
    [InlineData("IPhonePlayer", typeof(MobileInputDevice))]
    [InlineData("WindowsPlayer", typeof(StandardInputDevice))]
    [InlineData("OSXPlayer", typeof(StandardInputDevice))]
    [InlineData("LinuxPlayer", null)]
    public void The_device_follows_the_platform_and_unknown_axes_read_zero(string platform, Type? expected)
    {
        var host = Start(platform);
        Assert.Equal(expected, InputManager.currentDevice?.GetType());

        // A drag and a held key are really under way, so the zeros below come from the axis names
        // and not from idle input.
        host.PointerDown(new Vector2(100, 100));
        host.KeyDown(KeyCode.RightArrow);
        host.Step();
        host.PointerMove(new Vector2(140, 130));
        host.Step();

        Assert.Equal(0f, InputManager.GetAxis("horizontal"));
        Assert.Equal(0f, InputManager.GetAxis("Mouse X"));
        Assert.Equal(0f, InputManager.GetAxisRaw(""));
    }

    [Fact]
    public void A_new_run_chooses_its_device_afresh()
    {
        Start("Android");
        // Reading the device during the first run means that a choice kept beyond that run would
        // show up in the second.
        Assert.IsType<MobileInputDevice>(InputManager.currentDevice);
        _engine!.Dispose();

        Start("WindowsPlayer");
        Assert.IsType<StandardInputDevice>(InputManager.currentDevice);
    }

    [Fact]
    public void A_one_finger_drag_gives_its_movement_once_across_the_axes()
    {
        var host = Start("Android");
        host.PointerDown(new Vector2(300, 400));
        host.Step();
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Horizontal));
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Vertical));

        host.PointerMove(new Vector2(312, 395));
        host.Step();
        // The finger moved from (300, 400) to (312, 395), that is by (12, -5). Horizontal takes
        // the 12, so MouseX then reads 0; MouseY takes the -5, so Vertical reads 0. Swapping the
        // reads would swap the results.
        Assert.Equal(12f, InputManager.GetAxis(InputAxisType.Horizontal));
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.MouseX));
        Assert.Equal(-5f, InputManager.GetAxis(InputAxisType.MouseY));
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Vertical));

        host.PointerMove(new Vector2(320, 395));
        host.Step();
        // Here MouseX is read first and gets the 8 units of movement, which the raw reading
        // reduces to its sign, 1.
        Assert.Equal(1f, InputManager.GetAxisRaw(InputAxisType.MouseX));

        // The finger lifts 80 units away from its last position, and that jump must not count as a
        // drag.
        host.PointerUp(new Vector2(400, 300));
        host.Step();
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.Horizontal));
    }

    [Theory]
    [InlineData(200f, 230f, 30f)]
    [InlineData(200f, 150f, -50f)]
    public void A_pinch_reports_the_change_of_finger_distance(float from, float to, float expected)
    {
        var touches = new Touch[2];
        // The delegates capture the variable and not the array, so assigning a new array below
        // changes what this same device sees.
        var device = new MobileInputDevice(() => touches.Length, i => touches[i]);

        touches = [new Touch(0, new Vector2(100, 500), TouchPhase.Began), new Touch(1, new Vector2(100 + from, 500), TouchPhase.Began)];
        // The frame in which the fingers land only sets the starting distance, so it reports 0.
        Assert.Equal(0f, device.GetAxis(InputAxisType.MouseScrollWheel));

        touches = [new Touch(0, new Vector2(100, 500), TouchPhase.Stationary), new Touch(1, new Vector2(100 + from, 500), TouchPhase.Stationary)];
        Assert.Equal(0f, device.GetAxis(InputAxisType.MouseScrollWheel));

        touches = [new Touch(0, new Vector2(100, 500), TouchPhase.Stationary), new Touch(1, new Vector2(100 + to, 500), TouchPhase.Moved)];
        // From 200 to 230 gives 30, and from 200 to 150 gives -50. The read also makes the new
        // distance the starting point, so the next one gives 0.
        Assert.Equal(expected, device.GetAxis(InputAxisType.MouseScrollWheel), 3);
        Assert.Equal(0f, device.GetAxis(InputAxisType.MouseScrollWheel), 3);

        touches = [new Touch(0, new Vector2(100, 500), TouchPhase.Moved)];
        Assert.Equal(0f, device.GetAxis(InputAxisType.MouseScrollWheel));
    }

    [Fact]
    public void Two_fingers_move_neither_navigation_axis()
    {
        var touches = new[] { new Touch(0, new Vector2(0, 0), TouchPhase.Moved), new Touch(1, new Vector2(50, 50), TouchPhase.Moved) };
        var device = new MobileInputDevice(() => touches.Length, i => touches[i]);

        Assert.Equal(0f, device.Horizontal());
        Assert.Equal(0f, device.Vertical());
    }

    [Fact]
    public void The_mouse_moves_the_pointer_axes_and_the_keys_and_wheel_the_others()
    {
        var host = Start("WindowsPlayer");
        // Touching the property makes sure a device has been chosen before the pointer moves.
        _ = InputManager.currentDevice;
        host.PointerMove(new Vector2(25, -7));
        host.Step();

        Assert.Equal(25f, InputManager.GetAxis(InputAxisType.MouseX));
        // Unlike a touch drag, mouse movement isn't used up by reading: it stays 25 for the whole
        // frame. The clamped form limits it to 1.
        Assert.Equal(25f, InputManager.GetAxis(InputAxisType.MouseX));
        Assert.Equal(1f, InputManager.GetAxisClamp(InputAxisType.MouseX));
        Assert.Equal(-7f, InputManager.GetAxis(InputAxisType.MouseY));
        Assert.Equal(-1f, InputManager.GetAxisRaw(InputAxisType.MouseY));

        host.KeyDown(KeyCode.A);
        host.KeyDown(KeyCode.UpArrow);
        host.Scroll(2.5f);
        host.Step();
        // The pointer didn't move in this new frame, so its axis falls back to 0.
        Assert.Equal(0f, InputManager.GetAxis(InputAxisType.MouseX));
        Assert.Equal(-1f, InputManager.GetAxis(InputAxisType.Horizontal));
        Assert.Equal(1f, InputManager.GetAxis(InputAxisType.Vertical));
        Assert.Equal(2.5f, InputManager.GetAxis(InputAxisType.MouseScrollWheel));
        Assert.Equal(1f, InputManager.GetAxisClamp(InputAxisType.MouseScrollWheel));
    }

    [Theory]
    [InlineData("WindowsPlayer")]
    [InlineData("LinuxPlayer")]
    public void Two_presses_within_three_tenths_of_a_second_are_a_double_click(string platform)
    {
        var host = Start(platform);
        // Puts the first press well over 0.3 s after the start of the run, so it can't pair with
        // the start itself.
        host.StepSeconds(1f);

        // A double click uses up both of its presses. The third press comes only 0.2 s after the
        // second but begins a new pair, which the fourth completes. Gaps of 0.4 s never pair.
        Assert.Equal([false, true, false, true], new[] { Press(host, 0.2f), Press(host, 0.2f), Press(host, 0.2f), Press(host, 0.2f) });
        Assert.Equal([false, false, false], new[] { Press(host, 0.4f), Press(host, 0.4f), Press(host, 0.4f) });
        host.Step();
        Assert.False(InputManager.MouseLeftDoubleClick());
    }

    [Fact]
    public void TouchedUI_follows_the_pointer_over_an_image()
    {
        var host = Start("LinuxPlayer");
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var panel = new SceneObject("Panel", canvas.Transform, rectTransform: true);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        panel.AddComponent<Image>();

        host.PointerMove(new Vector2(540, 960));
        host.Step();
        Assert.True(InputManager.TouchedUI());
        // This point is 240 higher than the first, more than the panel's height of 200, so the two
        // can't both lie on it.
        host.PointerMove(new Vector2(540, 1200));
        host.Step();
        Assert.False(InputManager.TouchedUI());
    }

    /// <summary>
    /// Presses the button so that it lands the given time after the previous press: for 0.2 it
    /// advances 0.2 − 1/60 s, and the step carrying the press adds the last 1/60 s. The result is
    /// read in that same frame, and the release is taken up by a later one.
    /// </summary>
    private static bool Press(HeadlessHost host, float after)
    {
        host.StepSeconds(after - 1f / 60f);
        host.PointerDown(new Vector2(10, 10));
        host.Step();
        var result = InputManager.MouseLeftDoubleClick();
        host.PointerUp(new Vector2(10, 10));
        return result;
    }
}
