using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Small builders for the screens' UI pieces, so a scene builder reads as a description of its screen.</summary>
public static class Ui
{
    /// <summary>A screen-space canvas 1080 units on the window's shorter side, in portrait and landscape alike.</summary>
    public static RectTransform Canvas(string name, int sortingOrder = 0)
    {
        var obj = new SceneObject(name, rectTransform: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        return obj.RectTransform;
    }

    /// <summary>
    /// The component that lays a screen's canvas out for the window's shape, with <paramref name="arrange"/> added to
    /// what it already does, so that a panel built on a screen's canvas arranges itself beside the screen.
    /// </summary>
    public static ScreenLayout Layout(RectTransform canvas, Action<LayoutFrame> arrange)
    {
        var layout = canvas.SceneObject.GetComponent<ScreenLayout>();
        if (layout == null)
        {
            layout = canvas.SceneObject.AddComponent<ScreenLayout>();
            layout.canvas = canvas.SceneObject.GetComponent<Canvas>()!;
        }
        layout.arrange += arrange;
        return layout;
    }

    /// <summary>
    /// Centres a card of <paramref name="size"/> design units in the window, at the scale <see cref="LayoutFrame.CardScale"/>
    /// gives it, raised only as far as it must be to keep clear of the banner: so a banner that comes or goes while the
    /// card is open moves it only where it would cover the card.
    /// </summary>
    public static void PlaceCard(RectTransform card, LayoutFrame frame, Vector2 size)
    {
        var scale = frame.CardScale(size);
        var safe = frame.Safe;
        var half = size.Y * scale / 2;
        var y = MathF.Min(MathF.Max(frame.Canvas.Y / 2, safe.Y + LayoutFrame.Margin + half), safe.YMax - LayoutFrame.Margin - half);
        card.Place(Anchor.BottomLeft, new Vector2(safe.Center.X, y), size);
        card.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// A group of a screen that the screen's layout places (<see cref="Place"/>): the group fills an area of the
    /// same name plus " Area", so that the group's own hide animation moves it from wherever the area is.
    /// </summary>
    public static RectTransform Group(string name, Transform parent)
    {
        var area = new SceneObject(name + " Area", parent, rectTransform: true).RectTransform;
        return Stretched(name, area);
    }

    /// <summary>Puts a group made by <see cref="Group"/> over a rectangle of the canvas (canvas units, origin at its lower left), drawn at a scale.</summary>
    public static void Place(RectTransform group, Rect rect, float scale = 1)
    {
        var area = (RectTransform)group.Parent!;
        area.Place(Anchor.BottomLeft, rect.Center, rect.Size / scale);
        area.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The top bar of a screen with a back button and a heading.</summary>
    public static TopBar TopBar(Transform parent, Action onBack, string heading = "", string headingName = "Heading")
    {
        var root = Group("Top Bar", parent);
        var back = Button("Back", root, Anchor.MiddleLeft, new Vector2(Look.BarInset, 0), new Vector2(Look.BarButtonWidth, Look.ButtonHeight), Texts.Get("common.back"), onBack);
        var label = Label(headingName, root, Anchor.Center, Vector2.Zero, Vector2.Zero, heading, Look.LargeSize);
        label.RectTransform().Stretch(Look.BarInset + Look.BarButtonWidth / 2, 0, Look.BarInset + Look.BarButtonWidth / 2, 0);
        return new TopBar(root, back, label);
    }

    /// <summary>A button at the right end of a top bar.</summary>
    public static Button BarButton(TopBar bar, string name, string caption, float width, Action? onClick = null)
        => Button(name, bar.Root, Anchor.MiddleRight, new Vector2(-(Look.BarInset - Look.BarButtonWidth / 2 + width / 2), 0), new Vector2(width, Look.ButtonHeight), caption, onClick);

    /// <summary>A row of buttons spaced by their count; each entry is one more button (see <see cref="RowButton"/>).</summary>
    public static ButtonRow ButtonRow(string name, Transform parent, Vector2 buttonSize, float spacing)
    {
        var rt = Stretched(name, parent);
        var row = rt.SceneObject.AddComponent<ButtonRow>();
        row.buttonSize = buttonSize;
        row.spacing = spacing;
        return row;
    }

    /// <summary>One more button of a row.</summary>
    public static Button RowButton(ButtonRow row, string name, string caption, Action? onClick = null, bool primary = false)
        => Button(name, row.Transform, Anchor.Center, Vector2.Zero, row.buttonSize, caption, onClick, primary);

    /// <summary>
    /// An on/off switch at the right end of its parent, <paramref name="offset"/> from it, showing <paramref name="on"/>:
    /// the knob stands at the end of that state, and the switch works out its other end when it starts.
    /// </summary>
    public static OnOffSwitchUI Switch(string name, Transform parent, Vector2 offset, bool on)
    {
        var bg = Element(name, parent, Anchor.MiddleRight, offset, new Vector2(160, 80));
        var image = bg.SceneObject.AddComponent<Image>();
        image.Sprite = Engine.Content.Resources.Load<Sprite>(on ? "Custom/on1" : "Custom/off2");
        var knob = Element("Knob", bg, Anchor.MiddleLeft, Vector2.Zero, new Vector2(80, 80));
        knob.Pivot = Anchor.MiddleLeft;
        var knobImage = knob.SceneObject.AddComponent<Image>();
        knobImage.Sprite = Sprite.CreateShape(SpriteShape.Ellipse, 80, 80);
        knobImage.Color = Color.White;
        knobImage.RaycastTarget = false;
        if (on) knob.AnchoredPosition = new Vector2(80, 0);
        var sw = bg.SceneObject.AddComponent<OnOffSwitchUI>();
        sw.isOn = on;
        sw.BackGroundIcon = image;
        sw.toggleIndicator = knob;
        return sw;
    }

    /// <summary>A number over its caption; the number's label is the first child, as the screens read it.</summary>
    public static (SceneObject Root, Label Value) Stat(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption)
    {
        var rt = Element(name, parent, anchor, position, size);
        var value = Label("Value", rt, Anchor.TopCenter, Vector2.Zero, new Vector2(size.X, size.Y - Look.CaptionHeight), "", Look.LargeSize);
        value.RectTransform().Pivot = Anchor.TopCenter;
        var captionLabel = Label("Caption", rt, Anchor.BottomCenter, Vector2.Zero, new Vector2(size.X, Look.CaptionHeight), caption, Look.SmallSize, color: Look.TextDim);
        captionLabel.RectTransform().Pivot = Anchor.BottomCenter;
        return (rt.SceneObject, value);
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
        // A text longer in one language than in the other wraps or shrinks rather than leave its box.
        label.Fit = true;
        return label;
    }

    /// <summary>A rounded button with a centred caption; primary buttons are solid white with dark text.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption,
        Action? onClick = null, bool primary = false, float fontSize = Look.BodySize)
    {
        var button = ButtonBody(name, parent, anchor, position, size, onClick, primary);
        var label = Label("Label", button.Transform, Anchor.Center, Vector2.Zero, size, caption, fontSize,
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
