/*
 * Feeds simulated keys, pointer and wheel through the test host and checks what the static input
 * API reports frame by frame. A probe behaviour polls the API during Update and writes to the
 * journal, so frame numbers are part of the expected text. State asserted directly is read after a
 * step and belongs to the frame just run.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tests.Hosting;
using InputApi = Engine.Input.Input;

namespace Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        protected internal override void Update()
        {
            if (InputApi.GetKeyDown("escape")) Journal.Current.Add("escape down");
            if (InputApi.GetKey(KeyCode.Escape)) Journal.Current.Add("escape held");
            if (InputApi.GetKeyUp(KeyCode.Escape)) Journal.Current.Add("escape up");
            if (InputApi.GetMouseButtonDown(0)) Journal.Current.Add($"press {InputApi.GetTouch(0).Phase} at {InputApi.MousePosition.X}");
            if (InputApi.GetMouseButtonUp(0)) Journal.Current.Add($"release {InputApi.GetTouch(0).Phase}");
        }
    }

    [Fact]
    public void Keys_and_the_pointer_report_down_held_and_up_in_the_right_frames()
    {
        new SceneObject("W").AddComponent<KeyWatcher>();
        _engine.Step();

        _engine.Host.PressKey(KeyCode.Escape);
        _engine.Host.Click(new Vector2(30, 40));
        _engine.Step();

        // PressKey and Click each run two frames themselves, press then release: 2 and 3 for the
        // key, 4 and 5 for the pointer. The explicit step is frame 6, by which time the touch is
        // gone.
        Assert.Equal(["2:escape down", "2:escape held", "3:escape up", "4:press Began at 30", "5:release Ended"], _engine.Journal.Lines);
        Assert.Equal(0, InputApi.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => InputApi.GetTouch(0));
    }

    [Fact]
    public void Axes_follow_the_arrow_keys_and_wasd()
    {
        _engine.Host.KeyDown(KeyCode.A);
        _engine.Host.KeyDown(KeyCode.UpArrow);
        _engine.Host.Scroll(-2);
        _engine.Step();

        Assert.Equal(-1, InputApi.GetAxis("Horizontal"));
        Assert.Equal(1, InputApi.GetAxis("Vertical"));
        Assert.Equal(-2, InputApi.GetAxis("Mouse ScrollWheel"));
        _engine.Step();
        Assert.Equal(0, InputApi.GetAxis("Mouse ScrollWheel"));
    }

    [Theory]
    [InlineData("Jump")]
    [InlineData("escpae")]
    public void Unknown_names_are_refused_with_the_name(string name)
    {
        // "Jump" goes to the axis lookup and the misspelt key to the key lookup; the inner
        // conditional only gives both arms a numeric type.
        var ex = Assert.ThrowsAny<ArgumentException>(() => name == "Jump" ? InputApi.GetAxis(name) : InputApi.GetKey(name) ? 1 : 0);
        Assert.Contains($"'{name}'", ex.Message);
    }
}
