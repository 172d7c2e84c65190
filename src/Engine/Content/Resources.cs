/*
 * Forwards each call to the store of the engine loop current at that moment, keeping no state
 * here.
 */
using Engine.Hosting;

namespace Engine.Content;

/// <summary>Loads assets by resource path from the running engine's <see cref="ResourceStore"/>.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineLoop.Current.Resources.Load<T>(path);

    public static object? Load(string path, Type type) => EngineLoop.Current.Resources.Load(path, type);

    /// <summary>
    /// The request exposes its asset as a plain object, so the caller casts it to T.
    /// </summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => EngineLoop.Current.Resources.LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) => EngineLoop.Current.Resources.LoadAsync(path, type);

    /// <summary>
    /// Matches by reference, so an equal but distinct object removes nothing.
    /// </summary>
    public static void UnloadAsset(object asset) => EngineLoop.Current.Resources.Unload(asset);

    public static void Register(string path, object asset) => EngineLoop.Current.Resources.Register(path, asset);
}
