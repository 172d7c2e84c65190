using Engine.Content;

namespace Framework.Core;

/// <summary>
/// A configuration record stored as a data asset at "Config/" followed by its class name: a content file
/// "Config/Name.json" or a record registered by code under that path.
/// </summary>
public abstract class ConfigBase : DataAsset
{
    private static readonly List<ConfigBase?> Configs = new();

    static ConfigBase() => DataContracts.Add(FrameworkJson.Default);

    /// <summary>
    /// The record of type <typeparamref name="T"/>, loaded on first use and kept for the run. A missing record
    /// yields empty and is looked for again on the next call.
    /// </summary>
    public static T? Load<T>() where T : ConfigBase
    {
        foreach (var config in Configs)
            if (config is T found) return found;
        var loaded = Resources.Load<T>("Config/" + typeof(T).Name);
        Configs.Add(loaded);
        return loaded;
    }

    /// <summary>Forgets every loaded record, so that the next <see cref="Load{T}"/> reads the running engine's content again.</summary>
    public static void ClearCache() => Configs.Clear();
}
