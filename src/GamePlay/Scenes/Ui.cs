using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Scenes;

/// <summary>Small builders for the screens' UI pieces, so a scene builder reads as a description of its screen.</summary>
public static class Ui
{
    /// <summary>A screen-space canvas scaled from the 1080 × 1920 reference.</summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name, rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return obj.RectTransform;
    }

    /// <summary>An empty element placed by an anchor point, an offset from it and a size.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        obj.RectTransform.Place(anchor, position, size);
        return obj.RectTransform;
    }

    public static RectTransform Stretched(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent, rectTransform: true);
        obj.RectTransform.Stretch();
        return obj.RectTransform;
    }

    public static Sprite Rounded(Vector2 size, float radius = Look.Radius)
        => Sprite.CreateShape(SpriteShape.RoundedRectangle, size.X, size.Y, radius);

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius = Look.Radius)
    {
        var rt = Element(name, parent, anchor, position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = radius > 0 ? Rounded(size, radius) : null;
        image.Color = color;
        return image;
    }

    public static Label Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text,
        float fontSize = Look.BodySize, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var rt = Element(name, parent, anchor, position, size);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = color ?? Look.Text;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a centred caption; primary buttons are solid white with dark text.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action? onClick = null, bool primary = false, float fontSize = Look.BodySize)
    {
        var button = ButtonBody(name, parent, anchor, position, size, onClick, primary);
        var label = Label("Label", button.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, caption, fontSize,
            TextAnchor.MiddleCenter, primary ? Look.DarkText : Look.Text);
        label.RectTransform().Stretch();
        return button;
    }

    /// <summary>A button like <see cref="Button"/> whose caption is a rich-text label, as the icon buttons have.</summary>
    public static Button RichButton(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action? onClick = null, bool primary = false, float fontSize = Look.BodySize)
    {
        var button = ButtonBody(name, parent, anchor, position, size, onClick, primary);
        var obj = new SceneObject("Label", button.Transform, rectTransform: true);
        obj.RectTransform.Stretch();
        var label = obj.AddComponent<RichLabel>();
        label.Text = caption;
        label.FontSize = fontSize;
        label.Color = primary ? Look.DarkText : Look.Text;
        return button;
    }

    private static Button ButtonBody(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, bool primary)
    {
        var image = Panel(name, parent, anchor, position, size, primary ? Look.ButtonPrimary : Look.ButtonFill, MathF.Min(Look.Radius, size.Y / 2));
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = new ColorBlock(Color.White, Color.FromBytes(235, 235, 240), Color.FromBytes(200, 200, 210), Color.FromBytes(255, 255, 255, 90));
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static RectTransform RectTransform(this Component c) => c.SceneObject.RectTransform;

    /// <summary>A canvas group that the hide animation fades out.</summary>
    public static Engine.Animation.Animator FadeOut(SceneObject obj, float seconds = 0.3f, float drop = 0)
    {
        obj.AddComponent<CanvasGroup>();
        var animator = obj.AddComponent<Engine.Animation.Animator>();
        var clip = new Engine.Animation.AnimationClip(obj.Name + Screens.HideAnimations.Suffix);
        clip.Alpha("", (0f, 1f), (seconds, 0f));
        if (drop != 0)
        {
            var p = obj.Transform.LocalPosition;
            clip.LocalPosition("", (0f, p), (seconds, p + new Vector3(0, drop, 0)));
        }
        animator.AddClip(clip);
        return animator;
    }
}
