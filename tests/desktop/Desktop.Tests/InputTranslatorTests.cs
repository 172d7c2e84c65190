/*
 * Feeds batches of window events through one InputTranslator into a running engine's input and
 * checks what that input, or the translator itself, reports afterwards. Each call to Frame is one
 * engine frame: it queues the events on the fixture's backend and steps the host. The translator
 * and the engine last for a whole test, so held keys, the pointer and a composition carry over
 * from one Frame call to the next, while presses and releases belong to a single frame. xUnit
 * builds a new instance for each test case, so nothing carries over between cases.
 */
using System.Numerics;
using Engine.Desktop.Input;
using Engine.Input;
using static Engine.Desktop.Input.WindowEvent;

namespace Desktop.Tests;

/// <summary>
/// Event sequences as the window's queue delivers them between two frames, fed through the translator into a running
/// engine's input: each reaches the engine as the player made it.
/// </summary>
public sealed class InputTranslatorTests : IDisposable
{
    /// <summary>
    /// Given both to the engine and to the translator, because the translator needs it to turn y
    /// over: a window y of 20 at scale 2 becomes 800 - 2 * 20 = 760.
    /// </summary>
    private const int ScreenHeight = 800;
    private readonly EngineFixture _engine = new(width: 900, height: ScreenHeight);
    private readonly InputTranslator _translator = new();

    public void Dispose() => _engine.Dispose();

    private InputState Input => _engine.Loop.Input;

    /// <summary>Runs one frame whose input is the events, queued as the window system would, at a pixel scale of two.</summary>
    private void Frame(params WindowEvent[] events)
    {
        // The translation happens inside the queued callback, on the input state the backend hands
        // it, so Input shows the events only after the step below.
        _engine.Host.Backend.Enqueue(s => _translator.Apply(events, s, 2f, ScreenHeight));
        _engine.Host.Step();
    }

    /// <summary>
    /// Looked up by name because attribute arguments must be constants and cannot hold event
    /// arrays. Expected positions are doubled and counted from the bottom: Release(200, 300) lands
    /// at x 400 and y 800 - 600 = 200.
    /// </summary>
    private static readonly Dictionary<string, (WindowEvent[] Events, (float X, float Y, bool Down)[] Expected)> Clicks = new()
    {
        ["press and release in one frame"] = ([Press(10, 20, 1.0), Release(10, 20, 1.01)], [(20, 760, true), (20, 760, false)]),
        ["three clicks in one frame"] = (
            [Press(10, 20), Release(10, 20), Press(100, 20), Release(100, 20), Press(10, 200), Release(10, 200)],
            [(20, 760, true), (20, 760, false), (200, 760, true), (200, 760, false), (20, 400, true), (20, 400, false)]),
        ["press here and release there"] = ([Press(10, 20), Move(200, 300), Release(200, 300)], [(20, 760, true), (400, 200, false)]),
        ["moves and the wheel between them are no presses"] = ([Move(5, 5), Wheel(1), Press(1, 1), Move(3, 3), Release(1, 1)], [(2, 798, true), (2, 798, false)]),
    };

    [Theory]
    [InlineData("press and release in one frame")]
    [InlineData("three clicks in one frame")]
    [InlineData("press here and release there")]
    [InlineData("moves and the wheel between them are no presses")]
    public void Every_press_and_release_reaches_the_input_in_order_at_its_own_place(string what)
    {
        var (events, expected) = Clicks[what];
        Frame(events);

        // Tuples compare by value, so the check below covers place, direction and order at once,
        // and a lost or extra event fails it too.
        var got = Input.PointerEvents.Select(e => (e.Position.X, e.Position.Y, e.Down)).ToArray();
        Assert.True(expected.SequenceEqual(got), $"{what}: {string.Join(" ", got)}");
        // Each case ends with a release, so the pointer is up after the frame, yet the press must
        // still be reported alongside it.
        Assert.True(Input.PointerPressedThisFrame && Input.PointerReleasedThisFrame);
        Assert.False(Input.PointerHeld);
    }

    [Fact]
    public void Each_event_keeps_its_own_time_and_the_next_frame_starts_empty()
    {
        Frame(Press(1, 1, 2.5), Release(1, 1, 2.75));
        Assert.Equal([2.5, 2.75], Input.PointerEvents.Select(e => e.Time));

        // A frame without events still steps the engine, which is what clears the pointer events
        // and the two per-frame flags.
        Frame();
        Assert.Empty(Input.PointerEvents);
        Assert.False(Input.PointerPressedThisFrame || Input.PointerReleasedThisFrame);
    }

    [Fact]
    public void A_press_held_over_the_frame_is_released_in_a_later_one()
    {
        Frame(Press(10, 10));
        Assert.True(Input.PointerHeld && Input.PointerPressedThisFrame);

        // A move alone keeps the button held but is no new press; the position becomes (50 * 2,
        // 800 - 10 * 2) = (100, 780).
        Frame(Move(50, 10));
        Assert.True(Input.PointerHeld && !Input.PointerPressedThisFrame);
        Assert.Equal(new Vector2(100, 780), Input.PointerPosition);

        Frame(Release(50, 10));
        Assert.True(!Input.PointerHeld && Input.PointerReleasedThisFrame);
    }

    [Fact]
    public void A_key_pressed_and_released_in_one_frame_counts_as_pressed_then_as_released()
    {
        Frame(KeyDown(KeyCode.Space), KeyUp(KeyCode.Space));
        // The key still counts as held although its release has arrived, so code polling once a
        // frame cannot miss the tap; the release shows in the next frame, without a new event.
        Assert.True(Input.IsDown(KeyCode.Space) && Input.IsHeld(KeyCode.Space));

        Frame();
        Assert.True(Input.IsUp(KeyCode.Space) && !Input.IsHeld(KeyCode.Space));
    }

    [Fact]
    public void A_chord_typed_within_one_frame_finds_its_modifier_held()
    {
        // Control's release is in the same batch as Z's press, so the modifier has to stay held
        // for the whole frame for a shortcut check to succeed.
        Frame(KeyDown(KeyCode.LeftControl), KeyDown(KeyCode.Z), KeyUp(KeyCode.Z), KeyUp(KeyCode.LeftControl));

        Assert.True(Input.IsDown(KeyCode.Z));
        Assert.True(Input.IsHeld(KeyCode.LeftControl));
    }

    [Fact]
    public void The_system_s_repeat_of_a_held_key_is_a_repeat_not_a_press()
    {
        Frame(KeyDown(KeyCode.LeftArrow));
        Frame(KeyDown(KeyCode.LeftArrow, repeat: true));

        Assert.True(Input.IsRepeated(KeyCode.LeftArrow));
        Assert.False(Input.IsDown(KeyCode.LeftArrow));
    }

    [Fact]
    public void A_composition_shows_until_its_commit_types_the_text()
    {
        Frame(Composing("ni", 2));
        Assert.Equal(("ni", 2, ""), (Input.Composition, Input.CompositionCursor, Input.InputString));

        // The empty frame after this one shows that a composition stays until another event
        // replaces it, unlike InputString, which holds typed text. The commit then clears the
        // composition and delivers the text in the same frame.
        Frame(Composing("ni'hao", 6));
        Frame();
        Assert.Equal("ni'hao", Input.Composition);

        Frame(Typed("你好"));
        Assert.Equal(("", "你好"), (Input.Composition, Input.InputString));
    }

    [Theory]
    [InlineData(new[] { KeyCode.F11 }, 1)]
    [InlineData(new[] { KeyCode.LeftAlt, KeyCode.Return }, 1)]
    [InlineData(new[] { KeyCode.RightAlt, KeyCode.KeypadEnter }, 1)]
    [InlineData(new[] { KeyCode.Return }, 0)]
    [InlineData(new[] { KeyCode.F11, KeyCode.F11 }, 2)]
    public void The_fullscreen_keys_are_counted_for_the_window(KeyCode[] pressed, int toggles)
    {
        // No key is released, so Alt is still held when Enter arrives. F11 twice counts two
        // toggles because neither press is marked as a repeat.
        Frame(pressed.Select(k => KeyDown(k)).ToArray());

        Assert.Equal(toggles, _translator.FullscreenToggles);
        // A key that toggles fullscreen is not swallowed: the engine still sees it go down.
        Assert.True(Input.IsDown(pressed[^1]));
    }

    [Fact]
    public void An_alt_let_go_before_enter_is_no_fullscreen_key()
    {
        // The release comes a frame before Enter, so the translator must follow Alt across frames
        // rather than remember that it was once pressed.
        Frame(KeyDown(KeyCode.LeftAlt), KeyUp(KeyCode.LeftAlt));
        Frame(KeyDown(KeyCode.Return));

        Assert.Equal(0, _translator.FullscreenToggles);
    }

    [Fact]
    public void Focus_and_the_close_request_are_kept_for_the_window()
    {
        Frame(new WindowEvent(WindowEventKind.FocusLost, 0));
        Assert.False(_translator.Focused);

        // Focus is lost in the frame before, so a true value here comes from the gained event and
        // not from a starting value.
        Frame(new WindowEvent(WindowEventKind.FocusGained, 0), new WindowEvent(WindowEventKind.CloseRequested, 0));
        Assert.True(_translator.Focused && _translator.CloseRequested);
    }

    [Fact]
    public void The_wheel_adds_up_within_a_frame()
    {
        Frame(Wheel(1), Wheel(2));
        Assert.Equal(3, Input.ScrollDelta);
    }
}
