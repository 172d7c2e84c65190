/*
 * Holds all preferences in a dictionary that is read from disk once, in the constructor. Getters
 * use only that dictionary, while a change updates it and then rewrites the whole file through
 * Save. Current creates the engine's shared instance on first use and keeps it on the loop.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Platform;

/// <summary>
/// Small named values kept in "prefs.json" in the persistent data folder. Changes are written at once
/// (through a temporary file, so a crash never leaves half a file).
/// </summary>
public sealed class PlayerPrefs
{
    private readonly string _file;
    private readonly Dictionary<string, JsonElement> _values;

    public PlayerPrefs(string file)
    {
        _file = file;
        _values = Read(file);
    }

    /// <summary>The preferences of the running engine.</summary>
    public static PlayerPrefs Current
    {
        get
        {
            var loop = EngineLoop.Current;
            return loop.Prefs ??= new PlayerPrefs(Path.Combine(loop.Application.PersistentDataPath, "prefs.json"));
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A missing key, another JSON kind or a number that is no 32-bit integer gives the default: a
    /// stored 1.5 does, while a float stored as 2 reads back as 2.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : defaultValue;

    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PlayerPrefsJson.Default.Int32));

    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value, PlayerPrefsJson.Default.Single));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, PlayerPrefsJson.Default.String));

    public void DeleteKey(string key)
    {
        // Removing an unknown key changes nothing, so the disk is left alone.
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, JsonElement value)
    {
        // Memory changes before the file, so if Save throws, getters already return the new value.
        _values[key] = value;
        Save();
    }

    private void Save()
    {
        // The temporary file sits beside the real one, so the move stays within one folder. That
        // folder must already exist; for Current, PersistentDataPath creates it.
        var tmp = _file + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(_values, PlayerPrefsJson.Default.DictionaryStringJsonElement));
        File.Move(tmp, _file, overwrite: true);
    }

    private static Dictionary<string, JsonElement> Read(string file)
    {
        if (!File.Exists(file)) return new();
        try
        {
            // A file holding just the JSON word null deserializes to null and counts as empty.
            return JsonSerializer.Deserialize(File.ReadAllText(file), PlayerPrefsJson.Default.DictionaryStringJsonElement) ?? new();
        }
        catch (JsonException ex)
        {
            var aside = FreeAsideName(file);
            // Moving the unreadable file away keeps its content from being overwritten by the next
            // Save. Only JSON errors are handled here; a failed read or move reaches the caller.
            File.Move(file, aside);
            Debug.LogError($"Preferences file '{file}' is not valid JSON ({ex.Message}); it was moved to '{aside}' and the preferences start empty.");
            return new();
        }
    }

    /// <summary>"prefs.json.damaged", or the first free "prefs.json.damaged.n", so that no damaged file replaces an earlier one.</summary>
    private static string FreeAsideName(string file)
    {
        var aside = file + ".damaged";
        for (var n = 1; File.Exists(aside); n++) aside = $"{file}.damaged.{n}";
        return aside;
    }
}
