using Engine.Input;
using SDL;

namespace Engine.Desktop.Input;

/// <summary>
/// Gamepads as the keyboard keys the screens already read. The D-pad and the left stick are the arrow keys (they
/// move the focus ring and slide the selected block); the bottom face button (A on an Xbox pad) is Enter, the right
/// one (B) is Esc, Start is F1, the right shoulder is Tab and the left shoulder Shift+Tab (the next and previous
/// block on the stage). The stick, read once a frame, presses an arrow once each time it is pushed past half way,
/// toward its strongest direction, and lets go once it falls back under a third, so a stick resting near half way
/// does not flicker. Held directions and shoulders repeat like a held key. A key stays held while any pad holds it,
/// and a pad removed lets go only of what it held, so connecting or removing a pad changes nothing else. Fed from
/// SDL's event queue on the main thread: <see cref="Handle"/> for each gamepad event in order, then
/// <see cref="Update"/> once a frame.
/// </summary>
internal sealed class GamepadMapping
{
    /// <summary>How long a direction is held before it repeats, as a desktop's key repeat waits.</summary>
    public const ulong RepeatDelayNs = 500_000_000;

    /// <summary>The time between repeats of a held direction (25 a second).</summary>
    public const ulong RepeatIntervalNs = 40_000_000;

    /// <summary>How far the stick is pushed (of 32767) before it presses its arrow.</summary>
    public const int PushedPast = 16384;

    /// <summary>How far back the stick falls (of 32767) before its arrow is let go.</summary>
    public const int LetGoBelow = 10923;

    private static readonly KeyCode[] Up = [KeyCode.UpArrow];
    private static readonly KeyCode[] Down = [KeyCode.DownArrow];
    private static readonly KeyCode[] Left = [KeyCode.LeftArrow];
    private static readonly KeyCode[] Right = [KeyCode.RightArrow];
    private static readonly KeyCode[] Enter = [KeyCode.Return];
    private static readonly KeyCode[] Back = [KeyCode.Escape];
    private static readonly KeyCode[] Help = [KeyCode.F1];
    private static readonly KeyCode[] Next = [KeyCode.Tab];
    private static readonly KeyCode[] Previous = [KeyCode.LeftShift, KeyCode.Tab];
    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly IGamepadDevices _devices;
    private readonly Dictionary<SDL_JoystickID, Pad> _pads = new();
    private readonly int[] _holds = new int[KeyCount];
    private readonly ulong?[] _nextRepeat = new ulong?[KeyCount];

    public GamepadMapping(IGamepadDevices devices) => _devices = devices;

    /// <summary>The pads open now.</summary>
    public int PadCount => _pads.Count;

    /// <summary>When the next repeat of a held direction is due on SDL's clock, so an idle wait can end for it; null when nothing repeats.</summary>
    public ulong? NextRepeatNs
    {
        get
        {
            ulong? next = null;
            foreach (var due in _nextRepeat)
                if (due < (next ?? ulong.MaxValue)) next = due;
            return next;
        }
    }

    /// <summary>Applies one gamepad event to the frame's input.</summary>
    public void Handle(in GamepadEvent e, InputState input)
    {
        switch (e.Kind)
        {
            case GamepadEventKind.Added:
                if (!_pads.ContainsKey(e.Pad) && _devices.Open(e.Pad)) _pads[e.Pad] = new Pad();
                break;
            case GamepadEventKind.Removed:
                if (!_pads.Remove(e.Pad, out var gone)) break;
                foreach (var button in gone.Buttons) LetGo(KeysOf(button), input);
                if (gone.Stick != KeyCode.None) LetGo(gone.Stick, input);
                _devices.Close(e.Pad);
                break;
            case GamepadEventKind.ButtonDown:
                if (_pads.TryGetValue(e.Pad, out var pressing) && pressing.Buttons.Add(e.Button)) Hold(KeysOf(e.Button), e.TimeNs, input);
                break;
            case GamepadEventKind.ButtonUp:
                if (_pads.TryGetValue(e.Pad, out var releasing) && releasing.Buttons.Remove(e.Button)) LetGo(KeysOf(e.Button), input);
                break;
            case GamepadEventKind.AxisMotion:
                if (_pads.TryGetValue(e.Pad, out var moving)) MoveStick(moving, e);
                break;
        }
    }

    /// <summary>
    /// Once a frame, after its events: turns each stick's position into its arrow, and repeats the held directions
    /// whose repeat is due at <paramref name="nowNs"/> on SDL's clock.
    /// </summary>
    public void Update(InputState input, ulong nowNs)
    {
        // SDL reports the two axes of a push one after the other; read once a frame, a diagonal push is its stronger
        // direction whichever axis came first.
        foreach (var pad in _pads.Values)
        {
            var next = StickKey(pad.Stick, pad.X, pad.Y);
            if (next == pad.Stick) continue;
            if (pad.Stick != KeyCode.None) LetGo(pad.Stick, input);
            pad.Stick = next;
            if (next != KeyCode.None) Hold(next, nowNs, input);
        }
        for (var i = 0; i < KeyCount; i++)
        {
            if (_nextRepeat[i] is not { } due || due > nowNs) continue;
            input.RepeatKey((KeyCode)i);
            _nextRepeat[i] = nowNs + RepeatIntervalNs;
        }
    }

    private static KeyCode[] KeysOf(SDL_GamepadButton button) => button switch
    {
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_UP => Up,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_DOWN => Down,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_LEFT => Left,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_DPAD_RIGHT => Right,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_SOUTH => Enter,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_EAST => Back,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_START => Help,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_RIGHT_SHOULDER => Next,
        SDL_GamepadButton.SDL_GAMEPAD_BUTTON_LEFT_SHOULDER => Previous,
        _ => [],
    };

    private static bool Repeats(KeyCode key) => key is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow or KeyCode.Tab;

    private static void MoveStick(Pad pad, in GamepadEvent e)
    {
        if (e.Axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTX) pad.X = e.Value;
        else if (e.Axis == SDL_GamepadAxis.SDL_GAMEPAD_AXIS_LEFTY) pad.Y = e.Value;
    }

    /// <summary>The arrow the stick holds: its strongest direction once pushed past half way, the one it holds until it falls back under a third.</summary>
    private static KeyCode StickKey(KeyCode holding, int x, int y)
    {
        int ax = Math.Abs(x), ay = Math.Abs(y);
        if (Math.Max(ax, ay) >= PushedPast) return ax >= ay ? (x > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow) : (y > 0 ? KeyCode.DownArrow : KeyCode.UpArrow);
        var along = holding switch
        {
            KeyCode.RightArrow => x,
            KeyCode.LeftArrow => -x,
            KeyCode.DownArrow => y,
            KeyCode.UpArrow => -y,
            _ => 0,
        };
        return along >= LetGoBelow ? holding : KeyCode.None;
    }

    private void Hold(KeyCode[] keys, ulong timeNs, InputState input)
    {
        foreach (var key in keys) Hold(key, timeNs, input);
    }

    private void Hold(KeyCode key, ulong timeNs, InputState input)
    {
        if (_holds[(int)key]++ > 0) return;
        input.PressKey(key);
        if (Repeats(key)) _nextRepeat[(int)key] = timeNs + RepeatDelayNs;
    }

    // In the reverse order of the presses, so Shift+Tab lets go of Tab before Shift.
    private void LetGo(KeyCode[] keys, InputState input)
    {
        for (var i = keys.Length - 1; i >= 0; i--) LetGo(keys[i], input);
    }

    private void LetGo(KeyCode key, InputState input)
    {
        if (_holds[(int)key] == 0 || --_holds[(int)key] > 0) return;
        input.SetKey(key, false);
        _nextRepeat[(int)key] = null;
    }

    /// <summary>What one pad holds: its pressed buttons, and its stick's position and arrow.</summary>
    private sealed class Pad
    {
        public readonly HashSet<SDL_GamepadButton> Buttons = new();
        public int X;
        public int Y;
        public KeyCode Stick;
    }
}
