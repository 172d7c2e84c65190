using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// The help of a screen (see <see cref="HelpPanel"/>): a reading card with how to play and the screen's keys, one line
/// per row of <see cref="KeyTable"/> with the keys at the left and what they do beside them; and the "?" button that
/// opens it, which each screen puts where it has room.
/// </summary>
public static class HelpLayer
{
    /// <summary>Above the screen's canvases and its questions', so that it opens over whatever the screen shows.</summary>
    public const int SortingOrder = 3000;
    public const float HowToHeight = 330;
    public const float HeadingHeight = 90;
    public const float RowHeight = 130;
    public const float KeysWidth = 300;
    public const float ButtonSize = 100;
    public const float ButtonGap = 20;

    /// <summary>Where a screen without a top bar puts its "?" button: in the window's top right corner.</summary>
    public static readonly Vector2 CornerOffset = new(-(ButtonGap + ButtonSize / 2), -(ButtonGap + ButtonSize / 2));

    public static HelpPanel Build(Func<HelpScreen> screen)
    {
        var obj = new SceneObject("Help");
        var help = obj.AddComponent<HelpPanel>();
        var card = ReadingCard.Build("Help Panel", SortingOrder, help.Close);
        help.card = card.Canvas.SceneObject;
        help.screen = screen;
        help.fill = shown => Fill(card, shown);
        return help;
    }

    /// <summary>The "?" button that opens <paramref name="help"/>, placed like any element.</summary>
    public static Button Button(Transform parent, Vector2 anchor, Vector2 position, HelpPanel help)
    {
        ArgumentNullException.ThrowIfNull(help);
        var button = Ui.Button("Help Button", parent, anchor, position, new Vector2(ButtonSize, ButtonSize), "", help.Open, fontSize: Look.LargeSize);
        // Found by path: the button may be built inside a part of the screen that is hidden until later.
        LocalText.Bind(button.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!, () => Texts.Get("help.button"));
        return button;
    }

    /// <summary>
    /// The "?" button in a top bar, left of the <paramref name="taken"/> units its right end already holds (none: at
    /// the end itself); the heading gives up as much room at both ends, so that it stays centred and clear of it.
    /// </summary>
    public static Button BarButton(TopBar bar, HelpPanel help, float taken = 0)
    {
        ArgumentNullException.ThrowIfNull(bar);
        var fromRight = Look.BarInset - Look.BarButtonWidth / 2 + (taken > 0 ? taken + ButtonGap : 0);
        var heading = bar.Heading.RectTransform();
        // Level with the heading, which may keep only the bar's upper part for lines under it.
        var button = Button(bar.Root, Anchor.MiddleRight, new Vector2(-(fromRight + ButtonSize / 2), heading.AnchoredPosition.Y), help);
        var inset = MathF.Max(Look.BarInset + Look.BarButtonWidth / 2, fromRight + ButtonSize + ButtonGap);
        heading.SizeDelta = heading.SizeDelta with { X = -2 * inset };
        heading.AnchoredPosition = heading.AnchoredPosition with { X = 0 };
        return button;
    }

    private static void Fill(ReadingCardParts card, HelpScreen screen)
    {
        card.Title.Text = Texts.Get("help.title");
        ReadingCard.Clear(card);
        ReadingCard.Text(card, "How To Play", Texts.Get("help.howTo"), HowToHeight);
        var heading = ReadingCard.Text(card, "Keys Heading", Texts.Format("help.keysOf", Texts.Get(KeyTable.ScreenName(screen))), HeadingHeight, Look.BodySize);
        heading.Alignment = TextAnchor.MiddleLeft;
        foreach (var row in KeyTable.For(screen))
            ReadingCard.Pair(card, "Key " + row.Description, KeyTable.Caps(row), Texts.Get(row.Description), KeysWidth, RowHeight);
    }
}
