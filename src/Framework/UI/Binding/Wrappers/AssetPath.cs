using Engine.Core;
using Framework.Assets;
using Framework.UI.Core;

namespace Framework.UI.Binding.Wrappers;

/// <summary>
/// Puts the asset at a bound resource path on a control. The container's own loader is used when it has one,
/// so that a view releases what its controls showed; otherwise the shared loader. Loads are not cancelled by a
/// newer path: the load that completes last decides what is shown.
/// </summary>
internal static class AssetPath
{
    public static void Load<T>(object? container, Component control, string path, Action<T?> put) where T : class
    {
        if (string.IsNullOrEmpty(path)) return;
        var res = container is ICustomRes custom ? custom.GetRes() : Res.Default;
        res.LoadAssetAsync<T>(path).Callbackable().OnCallback(load =>
        {
            if (load.IsCancelled || control.IsDestroyed) return;
            put(load.Exception == null ? load.Result : null);
        });
    }
}
