using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>
/// Shows the sprite at a resource path on an image. Loads run in the background and are not cancelled by a
/// newer path: the load that completes last decides what is shown.
/// </summary>
public sealed class ImageWrapper : BaseWrapper<Image>, IFieldChangeCb<string>
{
    public ImageWrapper(Image component, object? container)
        : base(component, container)
    {
    }

    public Action<string>? GetFieldChangeCb() => SetPath;

    private void SetPath(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        Resources.LoadAsync<Sprite>(path).Completed += OnLoaded;
    }

    private void OnLoaded(ResourceRequest request)
    {
        if (Component.IsDestroyed) return;
        Component.Sprite = request.Asset as Sprite;
    }
}
