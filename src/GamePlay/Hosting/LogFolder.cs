namespace GamePlay.Hosting;

/// <summary>Where the game's run logs go: the platform's folder for state and logs, unless the environment names one.</summary>
internal static class LogFolder
{
    public const string Variable = "HUARONG_LOG_DIR";

    /// <summary>
    /// HUARONG_LOG_DIR when set; on Windows %LOCALAPPDATA%\Huarong\Logs; on macOS ~/Library/Logs/Huarong; elsewhere
    /// $XDG_STATE_HOME/Huarong/logs, or ~/.local/state/Huarong/logs when XDG_STATE_HOME is not set.
    /// </summary>
    public static string Resolve(Func<string, string?> environment, string appName, string home)
    {
        if (environment(Variable) is { Length: > 0 } chosen) return chosen;
        if (OperatingSystem.IsWindows())
        {
            var local = environment("LOCALAPPDATA") is { Length: > 0 } l ? l : Path.Combine(home, "AppData", "Local");
            return Path.Combine(local, appName, "Logs");
        }
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Logs", appName);
        var state = environment("XDG_STATE_HOME") is { Length: > 0 } x && Path.IsPathRooted(x) ? x : Path.Combine(home, ".local", "state");
        return Path.Combine(state, appName, "logs");
    }
}
