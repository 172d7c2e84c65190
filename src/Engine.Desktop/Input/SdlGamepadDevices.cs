using System.Diagnostics.CodeAnalysis;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Input;

/// <summary>
/// SDL's gamepad subsystem and the pads opened through it. Starting it makes SDL queue an added event for every pad
/// already connected, so the mapping opens those as it opens pads connected later. Main thread only.
/// </summary>
internal sealed unsafe class SdlGamepadDevices : IGamepadDevices, IDisposable
{
    private readonly Dictionary<SDL_JoystickID, IntPtr> _open = new();
    private bool _disposed;

    private SdlGamepadDevices()
    {
    }

    /// <summary>Starts SDL's gamepad subsystem; false, with SDL's reason, where it cannot start.</summary>
    public static bool TryStart([NotNullWhen(true)] out SdlGamepadDevices? devices, [NotNullWhen(false)] out string? failure)
    {
        devices = null;
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD))
        {
            failure = $"Gamepads cannot be used: {SDL_GetError()}";
            return false;
        }
        devices = new SdlGamepadDevices();
        failure = null;
        return true;
    }

    public bool Open(SDL_JoystickID pad)
    {
        if (_open.ContainsKey(pad)) return true;
        var gamepad = SDL_OpenGamepad(pad);
        if (gamepad == null)
        {
            Engine.Core.Debug.LogWarning($"Gamepad {(uint)pad} could not be opened: {SDL_GetError()}");
            return false;
        }
        _open[pad] = (IntPtr)gamepad;
        return true;
    }

    public void Close(SDL_JoystickID pad)
    {
        if (_open.Remove(pad, out var gamepad)) SDL_CloseGamepad((SDL_Gamepad*)gamepad);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var gamepad in _open.Values) SDL_CloseGamepad((SDL_Gamepad*)gamepad);
        _open.Clear();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_GAMEPAD);
    }
}
