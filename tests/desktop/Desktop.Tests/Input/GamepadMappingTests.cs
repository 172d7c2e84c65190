/*
 * Tests the way from SDL gamepad events to the engine's keys. GamepadMappingTests turns a short
 * script into GamepadEvent records, hands them to GamepadMapping inside one engine step per frame,
 * and reads the resulting key states back as text; FakeDevices stands in for the hardware and
 * records opens and closes. The mapping, the engine and the clock live as long as one test case,
 * so frames build on one another and their order matters. GamepadEventTests covers the step
 * before, from raw SDL_Event to record, and SdlGamepadDevicesTests runs the real device layer with
 * a pad that does not exist.
 */
using Engine.Desktop.Input;
using Engine.Input;
using SDL;

namespace Desktop.Tests.Input;

/// <summary>
/// Gamepad events, frame by frame as SDL would queue them, fed through a headless engine's input: the keys each frame
/// of the engine sees. A frame's script is a list of events for pad 1 (or "2:" before one for pad 2): "add" and "rem"
/// connect and remove the pad, "A+" / "A-" press and release a button (A, B, X, Y, Back, Start, LB, RB and the D-pad's
/// Up, Down, Left, Right), "LX=20000" moves an axis (LX, LY, RX, RT), "@500" sets the frame's time in milliseconds
/// (frames are 16 ms apart otherwise). A frame's keys read "Up+" pressed this frame, "Up" held, "Up*" repeated,
/// "Up-" released this frame.
/// </summary>
public sealed class GamepadMappingTests : IDisposable
{
    /// <summary>
    /// Only these keys are reported, and in this order, which fixes the order within an expected
    /// frame: Left pressed before Down still reads "Down+ Left+".
    /// </summary>
    private static readonly (KeyCode Key, string Name)[] Watched =
    [
        (KeyCode.UpArrow, "Up"), (KeyCode.DownArrow, "Down"), (KeyCode.LeftArrow, "Left"), (KeyCode.RightArrow, "Right"),
        (KeyCode.Return, "Enter"), (KeyCode.Escape, "Esc"), (KeyCode.F1, "F1"), (KeyCode.Tab, "Tab"), (KeyCode.LeftShift, "Shift"),
    ];

    private readonly EngineFixture _engine = new();
    private readonly FakeDevices _devices = new();
    private readonly GamepadMapping _mapping;
    /// <summary>
    /// Script time in nanoseconds. It carries over from frame to frame, as repeats are measured
    /// against it.
    /// </summary>
    private ulong _now;

    public GamepadMappingTests() => _mapping = new GamepadMapping(_devices);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Some rows pin down limits. The stick presses at 17000, still holds at 12000 and has let go
    /// at 5000, so it releases at a lower push than it presses. A held arrow does nothing at 499
    /// ms, repeats at 500, not at 520, and again at 540. Up is negative on LY. Where a stick
    /// changes direction, the old arrow is released in the same frame as the new one is pressed.
    /// </summary>
    [Theory]
    [InlineData("the buttons are the keys of the screens", "add A+ | A- B+ | B- Start+ | Start-", "Enter+ | Enter- Esc+ | Esc- F1+ | F1-")]
    [InlineData("a button pressed and released within one frame is still one press", "add A+ A- | ", "Enter+ | Enter-")]
    [InlineData("the D-pad held over frames is one press, then held", "add Up+ | | Up-", "Up+ | Up | Up-")]
    [InlineData("the shoulders step forward and back", "add RB+ | RB- | | LB+ | LB-", "Tab+ | Tab- | | Tab+ Shift+ | Tab- Shift-")]
    [InlineData("the stick presses once per push past half way", "add LX=20000 | LX=30000 | LX=12000 | LX=5000 | LX=20000", "Right+ | Right | Right | Right- | Right+")]
    [InlineData("a stick resting near half way does not flicker", "add LX=17000 | LX=16000 | LX=17000 | LX=12000", "Right+ | Right | Right | Right")]
    [InlineData("the stick turned from right to up", "add LX=20000 | LX=8000 LY=-20000", "Right+ | Up+ Right-")]
    [InlineData("the stick pulled over to the other side", "add LX=20000 | LX=-20000", "Right+ | Left+ Right-")]
    [InlineData("a diagonal push is its stronger direction, whichever axis SDL reports first", "add LX=20000 LY=-25000 | LY=0 LX=0", "Up+ | Up-")]
    [InlineData("the D-pad and the stick on one arrow hold it until both let go", "add Up+ | LY=-20000 | Up- | LY=0", "Up+ | Up | Up | Up-")]
    [InlineData("two pads on one arrow hold it until both let go", "add 2:add Left+ 2:Left+ | Left- | 2:Left-", "Left+ | Left | Left-")]
    [InlineData("a pad connected mid-play changes nothing", "add Left+ | 2:add | Left-", "Left+ | Left | Left-")]
    [InlineData("a pad removed lets go only of what it held", "add 2:add Left+ 2:Down+ | 2:rem | rem", "Down+ Left+ | Down- Left | Left-")]
    [InlineData("a pad removed with its stick pushed lets go of it", "add LY=30000 | rem", "Down+ | Down-")]
    [InlineData("unmapped buttons, the right stick and the triggers do nothing", "add X+ Y+ Back+ RX=30000 RT=30000 | X- Y- Back-", " | ")]
    [InlineData("a pad that is not open sends nothing the game sees", "Up+ A+ LX=30000 | Up-", " | ")]
    [InlineData("a held direction repeats like a held key", "add @0 Right+ | @300 | @499 | @500 | @520 | @540 | @560 Right-", "Right+ | Right | Right | Right* | Right | Right* | Right-")]
    [InlineData("the stick repeats while it is held pushed", "add @0 LY=-30000 | @520 | @600 LY=0", "Up+ | Up* | Up-")]
    [InlineData("Enter, Esc and F1 do not repeat; Tab does, Shift with it only held", "add @0 A+ LB+ | @1000", "Enter+ Tab+ Shift+ | Enter Tab* Shift")]
    public void Gamepad_events_reach_the_engine_as_the_keys_the_screens_read(string what, string script, string expected)
    {
        // Empty parts are kept, because a frame without events is still a frame: "Up+ | | Up-"
        // steps the engine three times.
        var frames = script.Split('|');
        // ToList runs the frames once, here. Left lazy, the query would run the script again for
        // the failure message, on an engine already changed by the first run.
        var seen = frames.Select(Frame).ToList();
        Assert.True(string.Join(" | ", seen) == string.Join(" | ", expected.Split('|').Select(f => f.Trim())), $"{what}: saw {string.Join(" | ", seen)}");
    }

    [Fact]
    public void Pads_are_opened_when_added_and_closed_when_removed_and_a_pad_that_would_not_open_is_left_out()
    {
        // Pad 3 will refuse to open, while pads 1 and 2 open normally.
        _devices.Refused.Add(3);
        // The last "add" announces pad 1 a second time; it must be neither opened nor counted
        // again.
        Frame("add 2:add 3:add add");
        Assert.Equal(new uint[] { 1, 2, 3 }, _devices.Opened);
        Assert.Equal(2, _mapping.PadCount);
        Assert.Equal("", Frame("3:Up+ 3:A+"));

        // Pad 3 was never open and pad 2 is already gone by the third event, so just one close may
        // reach the devices.
        Frame("2:rem 3:rem 2:rem");
        Assert.Equal(new uint[] { 2 }, _devices.Closed);
        Assert.Equal(1, _mapping.PadCount);
    }

    [Fact]
    public void The_next_repeat_is_known_so_an_idle_wait_can_end_for_it()
    {
        Frame("add @100");
        Assert.Null(_mapping.NextRepeatNs);
        // A is mapped to Enter, which does not repeat, so holding it leaves nothing to wait for.
        Frame("@200 A+");
        Assert.Null(_mapping.NextRepeatNs);
        Frame("@300 Left+");
        // The first repeat is due one delay after the press, counted from the frame's time of 300
        // ms.
        Assert.Equal(300_000_000 + GamepadMapping.RepeatDelayNs, _mapping.NextRepeatNs);
        Frame("@900");
        // This frame fires the overdue repeat. The next one is counted from the frame at 900 ms,
        // not from the moment the repeat was due, so a late frame is not followed by a burst of
        // repeats.
        Assert.Equal(900_000_000 + GamepadMapping.RepeatIntervalNs, _mapping.NextRepeatNs);
        Frame("@910 Left-");
        Assert.Null(_mapping.NextRepeatNs);
    }

    /// <summary>
    /// Plays one frame of the script and returns its watched keys, or an empty string if none is
    /// active. Time moves on by 16 ms unless the script sets it.
    /// </summary>
    private string Frame(string script)
    {
        _now += 16_000_000;
        var events = new List<GamepadEvent>();
        foreach (var token in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token[0] == '@')
            {
                // An absolute time in milliseconds. It applies to the whole frame, including
                // events written before it, because events are stamped only after the full script
                // is read.
                _now = ulong.Parse(token[1..]) * 1_000_000;
                continue;
            }
            events.Add(Event(token));
        }
        // A copy for the queued action, which works with this frame's time whenever it runs.
        var now = _now;
        _engine.Host.Backend.Enqueue(input =>
        {
            foreach (var e in events) _mapping.Handle(e with { TimeNs = now }, input);
            // Update follows the frame's last event so that a stick's two axes can be judged
            // together: LX=20000 and LY=-25000 in one frame must give Up alone, with no Right in
            // between.
            _mapping.Update(input, now);
        });
        _engine.Step();
        var input = _engine.Loop.Input;
        var keys = new List<string>();
        foreach (var (key, name) in Watched)
        {
            // Each key gets one mark, from the first test that applies. Pressed and repeated come
            // before held, since a key in either state would otherwise read as merely held.
            if (input.IsDown(key)) keys.Add(name + "+");
            else if (input.IsRepeated(key)) keys.Add(name + "*");
            else if (input.IsHeld(key)) keys.Add(name);
            else if (input.IsUp(key)) keys.Add(name + "-");
        }
        return string.Join(" ", keys);
    }

    /// <summary>
    /// Turns one script token into an event, throwing on an unknown axis, button or sign so that a
    /// typo cannot pass as a frame without input. The time stays 0 here, and Frame fills it in.
    /// </summary>
    private static GamepadEvent Event(string token)
    {
        var pad = (SDL_JoystickID)1;
        // The prefix is a single digit, so scripts can address pads up to 9; without it the event
        // belongs to pad 1.
        if (token.Length > 2 && token[1] == ':')
        {
            pad = (SDL_JoystickID)uint.Parse(token[..1]);
            token = token[2..];
        }
        if (token == "add") return new GamepadEvent(GamepadEventKind.Added, pad, 0);
        if (token == "rem") return new GamepadEvent(GamepadEventKind.Removed, pad, 0);
        var equals = token.IndexOf('=');
        if (equals > 0)
        {
            var axis = token[..equals] switch
            {
                "LX" => SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX,
                "LY" => SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY,
                "RX" => SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHTX,
                "RT" => SDL_GamepadAxis.SDL_GAMEPAD_AXIS_RIGHT_TRIGGER,
                var other => throw new ArgumentException($"No axis '{other}' in the script."),
            };
            // "LY=-25000" becomes the left Y axis with the value -25000. Parsing as short keeps to
            // SDL's axis range of -32768 to 32767 and throws beyond it.
            return new GamepadEvent(GamepadEventKind.AxisMotion, pad, 0, Axis: axis, Value: short.Parse(token[(equals + 1)..]));
        }
        // Everything but the last character is the button's name, so "Back+" gives "Back" and a
        // press. A forgotten sign usually fails here: "Up" is looked up as "U".
        var button = token[..^1] switch
        {
            "A" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH,
            "B" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST,
            "X" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_WEST,
            "Y" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_NORTH,
            "Back" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_BACK,
            "Start" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START,
            "LB" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER,
            "RB" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER,
            "Up" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP,
            "Down" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN,
            "Left" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT,
            "Right" => SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT,
            var other => throw new ArgumentException($"No button '{other}' in the script."),
        };
        var kind = token[^1] switch
        {
            '+' => GamepadEventKind.ButtonDown,
            '-' => GamepadEventKind.ButtonUp,
            _ => throw new ArgumentException($"'{token}' neither presses (+) nor releases (-)."),
        };
        return new GamepadEvent(kind, pad, 0, Button: button);
    }

    /// <summary>Pads that open unless refused, with every open and close in order.</summary>
    private sealed class FakeDevices : IGamepadDevices
    {
        public readonly HashSet<uint> Refused = new();
        public readonly List<uint> Opened = new();
        public readonly List<uint> Closed = new();

        public bool Open(SDL_JoystickID pad)
        {
            // Recorded before the answer is given, so the list holds attempts, refused ones
            // included.
            Opened.Add((uint)pad);
            return !Refused.Contains((uint)pad);
        }

        public void Close(SDL_JoystickID pad) => Closed.Add((uint)pad);
    }
}

/// <summary>SDL's gamepad events read as the mapping's records, and every other event left out.</summary>
public sealed class GamepadEventTests
{
    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_ADDED, nameof(GamepadEventKind.Added))]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_REMOVED, nameof(GamepadEventKind.Removed))]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_DOWN, nameof(GamepadEventKind.ButtonDown))]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_BUTTON_UP, nameof(GamepadEventKind.ButtonUp))]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_AXIS_MOTION, nameof(GamepadEventKind.AxisMotion))]
    public void A_gamepad_event_keeps_its_pad_time_and_input(SDL_EventType type, string kindName)
    {
        var kind = Enum.Parse<GamepadEventKind>(kindName);
        var e = new SDL_Event { type = (uint)type };
        // SDL_Event is a union, so the test data must go into the member that belongs to the
        // event's type: gbutton for buttons, gaxis for axes and gdevice for pads that come and go.
        switch (kind)
        {
            case GamepadEventKind.ButtonDown or GamepadEventKind.ButtonUp:
                e.gbutton.which = (SDL_JoystickID)7;
                e.gbutton.timestamp = 123_456_789;
                e.gbutton.button = (byte)SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT;
                break;
            case GamepadEventKind.AxisMotion:
                e.gaxis.which = (SDL_JoystickID)7;
                e.gaxis.timestamp = 123_456_789;
                e.gaxis.axis = (byte)SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY;
                // The lowest value an axis can have, which shows that the sign and the full range
                // survive the reading.
                e.gaxis.value = -32768;
                break;
            default:
                e.gdevice.which = (SDL_JoystickID)7;
                e.gdevice.timestamp = 123_456_789;
                break;
        }

        Assert.True(GamepadEvent.TryFrom(e, out var read));

        // Fields that do not belong to the kind are left at their defaults, so the comparison also
        // fails if a button event carries an axis or a device event a button.
        var expected = kind switch
        {
            GamepadEventKind.ButtonDown or GamepadEventKind.ButtonUp => new GamepadEvent(kind, (SDL_JoystickID)7, 123_456_789, Button: SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT),
            GamepadEventKind.AxisMotion => new GamepadEvent(kind, (SDL_JoystickID)7, 123_456_789, Axis: SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY, Value: -32768),
            _ => new GamepadEvent(kind, (SDL_JoystickID)7, 123_456_789),
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// These include close relatives of the accepted events. SDL reports a gamepad's press as a
    /// joystick event too, and reading both would handle one press twice.
    /// </summary>
    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_KEY_DOWN)]
    [InlineData(SDL_EventType.SDL_EVENT_JOYSTICK_BUTTON_DOWN)]
    [InlineData(SDL_EventType.SDL_EVENT_GAMEPAD_REMAPPED)]
    [InlineData(SDL_EventType.SDL_EVENT_AUDIO_DEVICE_ADDED)]
    public void Other_events_are_not_gamepad_events(SDL_EventType type)
    {
        Assert.False(GamepadEvent.TryFrom(new SDL_Event { type = (uint)type }, out _));
    }
}

/// <summary>SDL's own gamepad devices, which start without a display or a pad.</summary>
public sealed class SdlGamepadDevicesTests
{
    [Fact]
    public void A_pad_that_is_not_there_does_not_open_and_its_events_are_left_out()
    {
        // On failure the text from the device layer becomes the assertion's message, which tells
        // why SDL did not start.
        Assert.True(SdlGamepadDevices.TryStart(out var devices, out var failure), failure);
        using (devices)
        {
            var missing = (SDL_JoystickID)123_456;
            Assert.False(devices.Open(missing));
            // Closing a pad that never opened must pass without an exception.
            devices.Close(missing);

            var mapping = new GamepadMapping(devices);
            var input = new InputState();
            // The mapping tries to open the pad, is refused and keeps no record of it, so the
            // South button that follows, normally Enter, finds no open pad and presses nothing.
            mapping.Handle(new GamepadEvent(GamepadEventKind.Added, missing, 0), input);
            mapping.Handle(new GamepadEvent(GamepadEventKind.ButtonDown, missing, 0, Button: SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH), input);
            Assert.Equal(0, mapping.PadCount);
            Assert.False(input.IsHeld(KeyCode.Return));
        }
    }
}
