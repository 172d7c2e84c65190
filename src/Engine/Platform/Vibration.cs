using Engine.Hosting;

namespace Engine.Platform;

/// <summary>Device vibration. Desktops have no vibrator: the calls are counted and otherwise do nothing.</summary>
public static class Vibration
{
    /// <summary>Prepares the vibrator; harmless to call more than once.</summary>
    public static void Init() => EngineLoop.Current.Vibrations.Initialised = true;

    /// <summary>Vibrates for a number of milliseconds where the device can.</summary>
    public static void Vibrate(long milliseconds)
    {
        var v = EngineLoop.Current.Vibrations;
        v.Count++;
        v.LastMilliseconds = milliseconds;
    }
}
