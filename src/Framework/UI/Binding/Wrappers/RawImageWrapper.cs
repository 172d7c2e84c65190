using Engine.Rendering;
using Engine.UI;

namespace Framework.UI.Binding.Wrappers;

/// <summary>Shows the texture at a bound resource path on a raw image; a failed load leaves it empty.</summary>
public sealed class RawImageWrapper : BaseWrapper<RawImage>, IFieldChangeCb<string>
{
    public RawImageWrapper(RawImage component, object? container)
        : base(component, container)
    {
    }

    public Action<string>? GetFieldChangeCb() => SetPath;

    private void SetPath(string path) => AssetPath.Load<Texture2D>(Container, Component, path, SetTexture);

    private void SetTexture(Texture2D? texture) => Component.Texture = texture;
}
