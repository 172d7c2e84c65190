using Engine.Desktop;
using Engine.Desktop.Audio;
using Engine.Input;
using SDL;

namespace Desktop.Tests;

/// <summary>
/// The backend's event pump in a real window: a gamepad SDL reports (a virtual one, as SDL's own tests make them)
/// reaches the frame's input as the keys the screens read, and the mixer's sound goes out through SDL's audio streams.
/// </summary>
public sealed unsafe class SdlBackendTests : IDisposable
{
    private readonly SdlBackend _backend;

    public SdlBackendTests()
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_AUDIO_DRIVER, "dummy");
        Assert.True(SdlBackend.TryOpen(new DesktopWindowSettings(450, 800, "backend test"), out var backend, out var failure), failure);
        _backend = backend;
    }

    public void Dispose()
    {
        _backend.Dispose();
        SDL3.SDL_ResetHint(SDL3.SDL_HINT_AUDIO_DRIVER);
    }

    [NeedsDisplayFact]
    public void A_gamepad_connected_while_the_window_is_open_moves_and_activates_as_the_keys_do()
    {
        var desc = new SDL_VirtualJoystickDesc
        {
            version = (uint)sizeof(SDL_VirtualJoystickDesc),
            type = (ushort)SDL_JoystickType.SDL_JOYSTICK_TYPE_GAMEPAD,
            nbuttons = (ushort)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_COUNT,
            naxes = (ushort)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_COUNT,
        };
        var id = SDL3.SDL_AttachVirtualJoystick(&desc);
        Assert.True(id != 0, SDL3.SDL_GetError());
        var joystick = SDL3.SDL_OpenJoystick(id);
        try
        {
            Assert.True(joystick != null, SDL3.SDL_GetError());
            // The pad's added event comes first; the backend opens the pad for it, and only an open pad's buttons count.
            Frames(4);

            SDL3.SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, true);
            Assert.True(FrameUntil(input => input.IsDown(KeyCode.DownArrow)), "the D-pad's down never pressed the down arrow");
            // A second press counts only if the release between reached the mapping.
            SDL3.SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, false);
            Frames(2);
            SDL3.SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN, true);
            Assert.True(FrameUntil(input => input.IsDown(KeyCode.DownArrow)), "the D-pad's down pressed again never pressed the down arrow again");

            SDL3.SDL_SetJoystickVirtualButton(joystick, (int)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH, true);
            Assert.True(FrameUntil(input => input.IsDown(KeyCode.Return)), "the bottom face button never pressed Enter");

            // Read once a frame after the events, the stick pushed past half way presses its arrow.
            SDL3.SDL_SetJoystickVirtualAxis(joystick, (int)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX, -30000);
            Assert.True(FrameUntil(input => input.IsDown(KeyCode.LeftArrow)), "the stick pushed left never pressed the left arrow");
        }
        finally
        {
            if (joystick != null) SDL3.SDL_CloseJoystick(joystick);
            SDL3.SDL_DetachVirtualJoystick(id);
        }
    }

    [NeedsDisplayFact]
    public void A_composition_left_when_no_field_holds_the_keyboard_is_dropped()
    {
        var input = new InputState();
        input.SetComposition("ni", 2);

        _backend.PollInput(input);

        Assert.Equal(("", 0), (input.Composition, input.CompositionCursor));
    }

    [NeedsDisplayFact]
    public void The_sound_goes_out_through_an_sdl_stream_on_the_device()
    {
        var output = Assert.IsType<SdlAudioOutput>(_backend.AudioOutput);
        Assert.True(output.Playing);
        Assert.True(output.Device != 0);
        Assert.Same(output.Ahead, _backend.AudioOutput!.Ahead);
    }

    [NeedsDisplayFact]
    public void The_input_method_hands_its_composition_to_the_game_and_keeps_its_candidate_list()
    {
        // Without it, an input method such as IBus keeps the composition in its own window, which a desktop may not
        // show at all, and the field shows nothing until the text is committed.
        Assert.Equal("composition", SDL3.SDL_GetHint(SDL3.SDL_HINT_IME_IMPLEMENTED_UI));
    }

    [NeedsDisplayFact]
    public void A_wake_from_another_thread_ends_a_long_idle_wait_at_once()
    {
        // The window's own events of its opening are taken first: any event ends the wait.
        Frames(30);
        var frame = new Engine.Rendering.DrawList();
        _backend.Present(frame);
        _backend.WaitForNextFrame(0);
        // The same picture again draws nothing, so the wait that follows may last as long as the game allows.
        _backend.Present(frame);
        using var waker = new Timer(_ => _backend.Wake(), null, 100, Timeout.Infinite);
        var clock = System.Diagnostics.Stopwatch.StartNew();

        _backend.WaitForNextFrame(30);

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the wait lasted {clock.Elapsed.TotalSeconds:F1} s of the 30 allowed");
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) FrameUntil(_ => true);
    }

    /// <summary>Runs frames of input, up to a second's worth, until one shows what is looked for.</summary>
    private bool FrameUntil(Func<InputState, bool> seen)
    {
        for (var frame = 0; frame < 60; frame++)
        {
            var input = new InputState();
            _backend.PollInput(input);
            if (seen(input)) return true;
            _backend.WaitForNextFrame(0);
        }
        return false;
    }
}
