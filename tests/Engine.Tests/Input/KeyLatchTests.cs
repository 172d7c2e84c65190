/*
 * Checks how key events queued between frames become per-frame down, held, up and repeat states.
 * Events are queued through the host or straight on its backend, a step applies them, and a
 * watcher behaviour journals what Update sees. Several events may land before one frame, so the
 * tests pin down which are reported at once and which wait for the next frame.
 */
using Engine.Core;
using Engine.Input;
using Engine.Tests.Hosting;
using InputApi = Engine.Input.Input;

namespace Engine.Tests.Input;

/// <summary>Presses taken from the window's event queue, as the desktop backend feeds them.</summary>
public sealed class KeyLatchTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class Watcher : Behaviour
    {
        protected internal override void Update()
        {
            // The array order decides the order of lines within a frame: Tab is journaled before
            // LeftShift even when both come up together.
            foreach (var key in new[] { KeyCode.Tab, KeyCode.LeftShift, KeyCode.Escape })
            {
                if (InputApi.GetKeyDown(key)) Journal.Current.Add($"{key} down");
                if (InputApi.GetKeyRepeated(key)) Journal.Current.Add($"{key} repeat");
                if (InputApi.GetKeyUp(key)) Journal.Current.Add($"{key} up");
            }
            if (InputApi.GetKeyDown(KeyCode.Tab) && InputApi.Shift) Journal.Current.Add("shift+tab");
        }
    }

    [Fact]
    public void A_key_pressed_and_released_between_two_frames_is_one_press_held_for_its_frame_and_up_in_the_next()
    {
        new SceneObject("W").AddComponent<Watcher>();
        _engine.Step();
        _engine.Host.TapKey(KeyCode.Escape);
        _engine.Step();
        // The release has already been queued, yet the key still reads as held for the frame that
        // reports its press.
        Assert.True(InputApi.GetKey(KeyCode.Escape));
        _engine.Step();
        Assert.False(InputApi.GetKey(KeyCode.Escape));
        _engine.Step();
        Assert.Equal(["2:Escape down", "3:Escape up"], _engine.Journal.Lines);
    }

    [Fact]
    public void A_chord_typed_within_one_frame_finds_its_modifier_held()
    {
        new SceneObject("W").AddComponent<Watcher>();
        _engine.Step();
        // Shift went down in the last frame; Tab is tapped and Shift let go before this one.
        _engine.Host.KeyDown(KeyCode.LeftShift);
        _engine.Step();
        // All three events reach frame 3 together. Shift's release must not hide it from the Tab
        // press, so both releases show only in frame 4.
        _engine.Host.Backend.Enqueue(s =>
        {
            s.PressKey(KeyCode.Tab);
            s.SetKey(KeyCode.Tab, false);
            s.SetKey(KeyCode.LeftShift, false);
        });
        _engine.Step();
        _engine.Step();
        Assert.Equal(["2:LeftShift down", "3:Tab down", "3:shift+tab", "4:Tab up", "4:LeftShift up"], _engine.Journal.Lines);
    }

    [Fact]
    public void A_key_pressed_anew_while_held_counts_again_and_auto_repeat_is_reported_apart()
    {
        new SceneObject("W").AddComponent<Watcher>();
        _engine.Host.KeyDown(KeyCode.Tab);
        _engine.Step();
        _engine.Host.RepeatKey(KeyCode.Tab);
        _engine.Step();
        // The release and new press fall in one frame, so frame 3 reports both down and up, and
        // the key stays held afterwards.
        _engine.Host.Backend.Enqueue(s =>
        {
            s.SetKey(KeyCode.Tab, false);
            s.PressKey(KeyCode.Tab);
            s.SetKey(KeyCode.Tab, true);
        });
        _engine.Step();
        Assert.Equal(["1:Tab down", "2:Tab repeat", "3:Tab down", "3:Tab up"], _engine.Journal.Lines);
        Assert.True(InputApi.GetKey(KeyCode.Tab));
    }

    [Fact]
    public void Keys_read_as_up_from_a_suspension_until_the_next_scene_loads()
    {
        _engine.StartScene(() => new SceneObject("W").AddComponent<Watcher>());
        _engine.Host.KeyDown(KeyCode.LeftShift);
        _engine.Step();
        InputApi.SuspendKeysUntilSceneLoad();
        _engine.Host.TapKey(KeyCode.Escape);
        _engine.Step();
        Assert.False(InputApi.GetKey(KeyCode.LeftShift));
        // Loading the scene ends the suspension and builds a new watcher. Shift was never
        // released, so it reads as held again by frame 4, without a second down line; the Escape
        // tap made during the suspension is never reported.
        SceneManager.LoadScene(0);
        _engine.Step();
        _engine.Host.TapKey(KeyCode.Tab);
        _engine.Step();
        Assert.True(InputApi.Shift);
        Assert.Equal(["1:LeftShift down", "4:Tab down", "4:shift+tab"], _engine.Journal.Lines);
    }
}
