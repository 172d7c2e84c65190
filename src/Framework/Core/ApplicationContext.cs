using System.Diagnostics.CodeAnalysis;
using Engine.Platform;

namespace Framework.Core;

/// <summary>The context of the whole run, with access to the global and the per-user preference stores.</summary>
public sealed class ApplicationContext : Context
{
    private readonly Dictionary<string, PlayerPrefs> _userPreferences = new(StringComparer.Ordinal);

    public ApplicationContext()
        : base(null)
    {
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Preferences are reached through the context, which a game may replace.")]
    public PlayerPrefs GetGlobalPreferences() => PlayerPrefs.Current;

    /// <summary>The preference store of user <paramref name="name"/>: "prefs_name.json" beside the global one in the persistent data folder.</summary>
    public PlayerPrefs GetUserPreferences(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"User name '{name}' cannot be part of a file name.", nameof(name));
        // Keyed by the full file, so that a store opened under another engine's data folder is never handed out.
        var file = Path.Combine(Application.PersistentDataPath, "prefs_" + name + ".json");
        if (!_userPreferences.TryGetValue(file, out var prefs))
        {
            prefs = new PlayerPrefs(file);
            _userPreferences.Add(file, prefs);
        }
        return prefs;
    }
}
