using Engine.Rendering;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows the sprite at a bound resource path on an image; a failed load leaves the image empty.</summary>
public sealed class ImageWrapper : BaseWrapper<Image>, IFieldChangeCb<string>
{
    public ImageWrapper(Image component, object? container)
        : base(component, container)
    {
    }

    public Action<string>? GetFieldChangeCb() => SetPath;

    private void SetPath(string path) => AssetPath.Load<Sprite>(Container, Component, path, SetSprite);

    private void SetSprite(Sprite? sprite) => Component.Sprite = sprite;
}
