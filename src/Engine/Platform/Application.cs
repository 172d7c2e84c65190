using Engine.Hosting;

namespace Engine.Platform;

/// <summary>Facts about the running application and the way to quit it.</summary>
public static class Application
{
    private static ApplicationState S => EngineLoop.Current.Application;

    public static string ProductName => S.ProductName;

    public static string Version => S.Version;

    public static RuntimePlatform Platform => S.Platform;

    public static bool IsMobilePlatform => S.IsMobilePlatform;

    public static string PersistentDataPath => S.PersistentDataPath;

    public static string StreamingAssetsPath => S.StreamingAssetsPath;

    public static string DataPath => S.DataPath;

    public static bool IsPlaying => EngineLoop.HasCurrent;

    /// <summary>
    /// Asks for a frame within <paramref name="seconds"/> of game time: a change that comes with time alone (a
    /// clock's next second) is then shown on time also while the host idles between the player's events.
    /// </summary>
    public static void RequestFrameIn(float seconds) => EngineLoop.Current.RequestFrameIn(seconds);

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public static void Quit() => EngineLoop.Current.QuitRequested = true;

    /// <summary>Ends the game's process at once, through the host's terminate handler.</summary>
    public static void TerminateProcess()
    {
        S.TerminateRequested = true;
        S.TerminateHandler();
    }

    /// <summary>Raised once when the application quits, after the behaviours were told.</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }
}
