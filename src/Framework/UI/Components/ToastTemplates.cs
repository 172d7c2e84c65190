using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>The templates "ToastContent" (the area near the top of the screen that stacks toasts) and "Toast" (one toast).</summary>
public static class ToastTemplates
{
    public const string ContentPath = "ToastContent";
    public const string ToastPath = "Toast";

    /// <summary>Builds both templates and registers them at their paths; needs a running engine.</summary>
    public static void Register()
    {
        var area = SceneObject.CreateTemplate(ContentPath, rectTransform: true);
        area.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(900, 1200), new Vector2(0.5f, 1f));
        area.AddComponent<ToastLayout>();
        Resources.Register(ContentPath, area);

        var toast = SceneObject.CreateTemplate(ToastPath, rectTransform: true);
        toast.RectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(800, 110), new Vector2(0.5f, 1f));
        toast.AddComponent<LayoutElement>();
        var content = SceneObject.CreateTemplate("content", toast.Transform, rectTransform: true);
        content.RectTransform.Stretch();
        content.AddComponent<Image>().Color = new Color(0, 0, 0, 0.75f);
        var text = SceneObject.CreateTemplate("Text", content.Transform, rectTransform: true);
        text.RectTransform.Stretch(24, 0, 24, 0);
        var label = text.AddComponent<Label>();
        label.Color = Color.White;
        label.FontSize = 40;
        Resources.Register(ToastPath, toast);
    }
}
