using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Framework.Execution;
using EngineInput = Engine.Input.Input;

namespace Framework.Input;

/// <summary>
/// The named axes of <see cref="InputAxisType"/> read from the device that suits the running platform, plus a left
/// double click and a pointer-over-UI check. The device is chosen the first time the manager is used in a run (one
/// running engine) and updated once per frame from then on. On a platform that neither device accepts every axis
/// reads 0; the double click and the UI check work without a device, since they read the engine's pointer directly.
/// </summary>
public static class InputManager
{
#pragma warning disable IDE1006 // names the design documents give these members
    public const float doubleClickTime = 0.3f;
#pragma warning restore IDE1006

    // Main thread only. Tied to the engine that chose them, so the next run (each test's host) chooses afresh.
    private static IInputDevice? s_currentDevice;
    private static float s_mouseLeftClickTime;
    private static EngineLoop? s_run;

    /// <summary>The device in use; null when the platform has none.</summary>
    public static IInputDevice? currentDevice
    {
        get
        {
            EnsureStarted();
            return s_currentDevice;
        }
    }

    /// <summary>Game time of the last left press that did not complete a double click; 0 at start.</summary>
    public static float mouseLeftClickTime
    {
        get
        {
            EnsureStarted();
            return s_mouseLeftClickTime;
        }
    }

    public static float GetAxis(string name)
    {
        EnsureStarted();
        return s_currentDevice?.GetAxis(name) ?? 0f;
    }

    public static float GetAxisClamp(string name) => Math.Clamp(GetAxis(name), -1f, 1f);

    public static float GetAxisRaw(string name)
    {
        var value = GetAxis(name);
        return value == 0f ? 0f : MathF.Sign(value);
    }

    /// <summary>True on the frame of a left press that comes less than <see cref="doubleClickTime"/> after the previous recorded press; a third quick press starts a new pair.</summary>
    public static bool MouseLeftDoubleClick()
    {
        EnsureStarted();
        if (!EngineInput.GetMouseButtonDown(0)) return false;
        var now = Time.TimeSinceStart;
        if (now - s_mouseLeftClickTime < doubleClickTime)
        {
            s_mouseLeftClickTime = 0f;
            return true;
        }
        s_mouseLeftClickTime = now;
        return false;
    }

    public static bool TouchedUI() => EventSystem.Current.IsPointerOverUI();

    private static void EnsureStarted()
    {
        if (!EngineLoop.TryGetCurrent(out var loop) || ReferenceEquals(loop, s_run)) return;
        s_run = loop;
        s_mouseLeftClickTime = 0f;
        s_currentDevice = null;
        IInputDevice[] candidates = [new MobileInputDevice(), new StandardInputDevice()];
        foreach (var device in candidates)
        {
            if (!device.CanUse()) continue;
            s_currentDevice = device;
            break;
        }
        if (s_currentDevice != null) Executors.RunOnCoroutineNoReturn(UpdateDevice(s_currentDevice));
    }

    private static IEnumerator UpdateDevice(IInputDevice device)
    {
        while (true)
        {
            device.Update();
            yield return null;
        }
    }
}
