using Engine.Content;
using Engine.Rendering;

namespace Framework.UI.Components;

/// <summary>
/// The materials and the shader that the components load by name: the grey button material, the outline
/// shader and the default outline material (black, one unit wide). An application registers them once
/// when its engine starts, or registers its own under the same paths.
/// </summary>
public static class ComponentResources
{
    public static void Register(ResourceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.Register(CustomButton.GrayMaterialPath, new Material(Shader.Gray, CustomButton.GrayMaterialPath));
        store.Register(Shader.OutlineName, Shader.Outline);
        var outline = new Material(Shader.Outline, TextOutline.DefaultOutlineMat);
        outline.SetFloat(TextOutline.OutlineWidthProperty, 1f);
        store.Register(TextOutline.DefaultOutlineMat, outline);
    }
}
