using System.Diagnostics.CodeAnalysis;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>The application facts of one engine instance: names, platform, folders and the quit request.</summary>
public sealed class ApplicationState
{
    private readonly EngineOptions _options;
    private string? _dataPath;

    internal ApplicationState(EngineOptions options)
    {
        _options = options;
        Platform = ResolvePlatform(options.PlatformOverride);
    }

    public string ProductName => _options.ProductName;
    public string Version => _options.Version;
    public RuntimePlatform Platform { get; }

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The persistent data folder, created on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            if (_dataPath != null) return _dataPath;
            var path = _options.DataDirectory ?? DefaultDataDirectory(_options.DataFolderName);
            Directory.CreateDirectory(path);
            return _dataPath = Path.GetFullPath(path);
        }
    }

    public string StreamingAssetsPath => Path.Combine(_options.ContentRoot, "StreamingAssets");

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Read from the application state like its other paths, which come from the options it was made with.")]
    public string DataPath => AppContext.BaseDirectory;

    public event Action? Quitting;

    /// <summary>What ending the process means for the host: the desktop host exits, the headless host only records it.</summary>
    public Action TerminateHandler { get; set; } = static () => { };

    /// <summary>True once something asked to end the process.</summary>
    public bool TerminateRequested { get; internal set; }

    internal void RaiseQuitting() => Quitting?.Invoke();

    /// <summary>The user's data directory for a product: XDG_DATA_HOME or ~/.local/share on Linux, the application-data folder elsewhere.</summary>
    public static string DefaultDataDirectory(string folderName)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var baseDir = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            return Path.Combine(baseDir, folderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), folderName);
    }

    /// <summary>
    /// The user's cache directory for a product, for files that can be rebuilt at any time and are not the player's
    /// data: XDG_CACHE_HOME or ~/.cache on Linux, ~/Library/Caches on macOS, the local application-data folder elsewhere.
    /// </summary>
    public static string DefaultCacheDirectory(string folderName)
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var baseDir = string.IsNullOrEmpty(xdg)
                ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache")
                : xdg;
            return Path.Combine(baseDir, folderName);
        }
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Caches", folderName);
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), folderName, "Cache");
    }

    private static RuntimePlatform ResolvePlatform(string? overrideName)
    {
        if (!string.IsNullOrEmpty(overrideName))
        {
            return Enum.TryParse<RuntimePlatform>(overrideName, ignoreCase: true, out var p)
                ? p
                : throw new ArgumentException($"Platform '{overrideName}' is unknown; use one of {string.Join(", ", Enum.GetNames<RuntimePlatform>())}.");
        }
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }
}
