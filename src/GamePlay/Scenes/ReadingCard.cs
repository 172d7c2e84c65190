using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Scenes;

/// <summary>
/// A card of text to read over a dimmed screen, on its own canvas above the screen's: a heading, a scrolled column of
/// lines and a close button. The card takes as much of the window as it may up to its own size, so that the same text
/// stays readable from the smallest window to the largest; the lines are added by whoever fills it.
/// </summary>
public static class ReadingCard
{
    public static readonly Vector2 MaxSize = new(1100, 1500);
    public const float Margin = 40;
    public const float Padding = 40;
    public const float TitleHeight = 110;
    public const float CloseHeight = 110;
    public static readonly Vector2 CloseSize = new(360, CloseHeight);
    public const float PairGap = 30;

    /// <summary>Makes the card, hidden; <paramref name="onClose"/> runs on the close button.</summary>
    public static ReadingCardParts Build(string name, int sortingOrder, Action onClose)
    {
        var canvas = Ui.Canvas(name, sortingOrder);
        var dim = canvas.SceneObject.AddComponent<Image>();
        dim.Color = Look.Dim;
        var card = Ui.Panel("Card", canvas, Anchor.Center, Vector2.Zero, MaxSize, Look.StageBackground);
        var title = Ui.Label("Title", card.Transform, Anchor.TopCenter, Vector2.Zero, Vector2.Zero, "", Look.LargeSize);
        var titleRect = title.RectTransform();
        titleRect.AnchorMin = new Vector2(0, 1);
        titleRect.AnchorMax = Vector2.One;
        titleRect.Pivot = Anchor.TopCenter;
        titleRect.AnchoredPosition = new Vector2(0, -Padding / 2);
        titleRect.SizeDelta = new Vector2(-2 * Padding, TitleHeight);

        var viewport = Ui.Stretched("Viewport", card.Transform);
        viewport.Stretch(Padding, CloseHeight + 1.5f * Padding, Padding, TitleHeight + Padding);
        var content = new SceneObject("Content", viewport, rectTransform: true).RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = Anchor.TopCenter;
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = Vector2.Zero;
        // The viewport takes the pointer so that a drag or the wheel anywhere over the text scrolls it.
        viewport.SceneObject.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 0);
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Vertical = true;
        scroll.Horizontal = false;

        var close = Ui.Button("Close", card.Transform, Anchor.BottomCenter, new Vector2(0, Padding / 2 + CloseHeight / 2), CloseSize, "", onClose, primary: true);
        Screens.LocalText.Bind(close, "common.close");

        Ui.Layout(canvas, frame =>
        {
            // Inside the safe area, so that a banner along the bottom never covers the close button.
            // A large window draws the card no larger than twice the readable size, and gives it more lines instead.
            var safe = frame.Safe;
            var scale = frame.NoLargerThanReadable(1);
            var size = new Vector2(MathF.Min(MaxSize.X, (safe.Width - 2 * Margin) / scale), MathF.Min(MaxSize.Y, (safe.Height - 2 * Margin) / scale));
            card.RectTransform().Place(Anchor.BottomLeft, safe.Center, size);
            card.RectTransform().LocalScale = new Vector3(scale, scale, 1);
        });
        canvas.SceneObject.SetActive(false);
        return new ReadingCardParts(canvas, title, content, scroll, close);
    }

    /// <summary>Empties the card's column for new lines.</summary>
    public static void Clear(ReadingCardParts card)
    {
        ArgumentNullException.ThrowIfNull(card);
        foreach (var child in card.Content.Children.ToArray())
        {
            // Destroyed only at the end of the frame: hidden now, so that the old lines are not drawn under the new.
            child.SceneObject.SetActive(false);
            SceneObject.Destroy(child.SceneObject);
        }
        card.Content.SizeDelta = Vector2.Zero;
        card.Content.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>One more line across the column's width, <paramref name="height"/> units tall, below the lines before it.</summary>
    public static RectTransform Line(ReadingCardParts card, string name, float height)
    {
        ArgumentNullException.ThrowIfNull(card);
        var top = card.Content.SizeDelta.Y;
        var line = new SceneObject(name, card.Content, rectTransform: true).RectTransform;
        line.AnchorMin = new Vector2(0, 1);
        line.AnchorMax = Vector2.One;
        line.Pivot = Anchor.TopCenter;
        line.AnchoredPosition = new Vector2(0, -top);
        line.SizeDelta = new Vector2(0, height);
        card.Content.SizeDelta = new Vector2(0, top + height);
        return line;
    }

    /// <summary>
    /// A line of two texts: <paramref name="left"/> in a column <paramref name="leftWidth"/> units wide, in the
    /// accent colour, and <paramref name="right"/> beside it; each wraps within the line.
    /// </summary>
    public static void Pair(ReadingCardParts card, string name, string left, string right, float leftWidth, float height)
    {
        var line = Line(card, name, height);
        var first = Ui.Label("Left", line, Anchor.MiddleLeft, new Vector2(leftWidth / 2, 0), new Vector2(leftWidth, height), left, Look.SmallSize, TextAnchor.MiddleLeft, Look.Exit);
        first.Wrap = true;
        var second = Ui.Label("Right", line, Anchor.Center, Vector2.Zero, Vector2.Zero, right, Look.SmallSize, TextAnchor.MiddleLeft);
        second.RectTransform().Stretch(leftWidth + PairGap, 0, 0, 0);
        second.Wrap = true;
    }

    /// <summary>A line of wrapped text filling its height.</summary>
    public static Label Text(ReadingCardParts card, string name, string text, float height, float fontSize = Look.SmallSize, Color? color = null)
    {
        var line = Line(card, name, height);
        var label = Ui.Label("Text", line, Anchor.Center, Vector2.Zero, Vector2.Zero, text, fontSize, TextAnchor.UpperLeft, color);
        label.RectTransform().Stretch();
        label.Wrap = true;
        label.LineSpacing = 1.25f;
        return label;
    }
}
