using Engine.Content;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Core;

/// <summary>
/// The template of the root object "UIRoot": a full-screen canvas on which the UI manager stacks every view, 1080
/// units on the window's shorter side, so dialogs and toasts fit portrait, square and landscape windows alike.
/// </summary>
public static class UIRootTemplate
{
    /// <summary>Builds the template and registers it at the resource path "UIRoot"; needs a running engine.</summary>
    public static SceneObject Register()
    {
        var root = SceneObject.CreateTemplate(UIManager.RootName, rectTransform: true);
        root.AddComponent<Canvas>().ScaleMode = CanvasScaleMode.ShorterSide;
        Resources.Register(UIManager.RootName, root);
        return root;
    }
}
