using Engine.Platform;

namespace Framework.Core;

/// <summary>Platform tests and the two data folders in the URL form that the framework's loaders expect.</summary>
public static class FApplication
{
    public const string PathPrefix = "file:///";

    /// <summary>Folder name of a platform's content: "OSX", "Windows", "iOS", "Android", or empty for any other platform.</summary>
    public static string GetPlatformPath(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.Android => "Android",
        _ => "",
    };

    /// <summary>The streaming assets folder. The engine runs only as a player, where loaders take this folder as a plain path.</summary>
    public static string streamingAssetsPath => Application.StreamingAssetsPath;

    /// <summary>The persistent data folder; on the phones in URL form, elsewhere a plain path.</summary>
    public static string persistentDataPath => IsMobile ? PathPrefix + Application.PersistentDataPath : Application.PersistentDataPath;

    public static bool IsMobile => Application.IsMobilePlatform;

    /// <summary>False: the engine has no editor mode, every run is a player.</summary>
    public static bool IsEditor => false;

    public static bool IsPC => Application.Platform is RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer;
}
