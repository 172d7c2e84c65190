/*
 * Builds the information scene in code and keeps its panels arranged as the window changes. Build
 * creates the camera, the canvas and one object holding the scene's components, then the panels,
 * and hands those components the references they work with. Sizes are in design units; the layout
 * callback multiplies them by a scale taken from the frame, stacking the panels in one column or
 * passing them to ArrangeWide for two. The About card sits on a canvas of its own, and FillAbout
 * writes its lines anew whenever GameInfo's fillAbout delegate is run.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>Scene 4, the information screen: how to play, the music switch, the language, the version with About, and back.</summary>
public static class InfoScene
{
    /// <summary>The column under the top bar: the text, the music switch's panel and the version line with its About button.</summary>
    public const float BodyWidth = 940;
    /// <summary>
    /// A floor for the layout arithmetic, not a fixed height: the single column counts it in full
    /// through ColumnMinHeight, the wide arrangement counts 0.6 of it, 576 units, and the body then
    /// takes whatever room is left.
    /// </summary>
    public const float BodyMinHeight = 960;
    public const float BodyPadding = 50;
    public const float SettingsHeight = 300;
    /// <summary>
    /// Two rows of 140 plus 10 units at the top and bottom edges fill SettingsHeight exactly: 2 *
    /// 140 + 2 * 10 = 300. Changing one of these numbers means changing the others.
    /// </summary>
    public const float SettingsRow = 140;
    public const float VersionHeight = Look.ButtonHeight;
    /// <summary>
    /// The 940 here and in VersionSize repeats BodyWidth as a literal, so the three must be changed
    /// together for the column's edges to stay in line.
    /// </summary>
    public static readonly Vector2 SettingsSize = new(940, SettingsHeight);
    public static readonly Vector2 VersionSize = new(940, VersionHeight);
    public static readonly Vector2 AboutButtonSize = new(280, Look.ButtonHeight);

    /// <summary>Above the screen and under the help, which may open over it.</summary>
    public const int AboutSortingOrder = 2000;
    public const float AboutLineHeight = 110;
    /// <summary>
    /// The licence text starts ReadingCard.PairGap after this, at 380 + 30 = 410 units, which
    /// leaves 610 of the 1020 units inside a card of full width.
    /// </summary>
    public const float AboutNameWidth = 380;
    public const float VersionBottom = 30;
    public const float Gap = 20;
    /// <summary>
    /// The three gaps lie between bar and body, body and settings, and settings and version line. A
    /// panel added to the column has to be added here too, with its gap.
    /// </summary>
    public const float ColumnMinHeight = Look.TopBarGap + Look.TopBarHeight + BodyMinHeight + SettingsHeight + VersionHeight + VersionBottom + 3 * Gap;

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Game Info");
        animatorObj.AddComponent<SceneLoader>();
        var infoAnimator = animatorObj.AddComponent<GameInfoAnimator>();
        var info = animatorObj.AddComponent<GameInfo>();

        var top = Ui.TopBar(canvas, infoAnimator.Back);
        LocalText.Bind(top.Heading, () => Texts.Get("info.title"));
        LocalText.Bind(top.Back, "common.back");
        HelpLayer.BarButton(top, HelpLayer.Build(() => HelpScreen.Information));

        var bodyGroup = Ui.Group("Body", canvas);
        var body = bodyGroup.SceneObject.AddComponent<Image>();
        // The sprite's height is only nominal; the layout callback gives the body its real
        // rectangle.
        body.Sprite = Ui.Rounded(new Vector2(BodyWidth, 1000));
        body.Color = Look.PanelFill;
        var text = Ui.Label("How To Play", bodyGroup, Anchor.Center, Vector2.Zero, Vector2.Zero, "", Look.BodySize, TextAnchor.UpperLeft);
        LocalText.Bind(text, () => Texts.Get("info.howTo"));
        // The label is created with zero size and takes its size from the body instead, so the
        // text area follows when the layout makes the body taller or shorter.
        text.RectTransform().Stretch(BodyPadding, BodyPadding, BodyPadding, BodyPadding);
        text.Wrap = true;
        text.LineSpacing = 1.3f;

        var settingsGroup = Ui.Group("Settings", canvas);
        var settings = settingsGroup.SceneObject.AddComponent<Image>();
        settings.Sprite = Ui.Rounded(SettingsSize);
        settings.Color = Look.PanelFill;
        // The row's centre is 70 + 10 = 80 units below the panel's top edge, so it covers 10 to
        // 150; the language row mirrors it from the bottom, and the two meet at 150.
        var musicRow = Ui.Element("Music Row", settingsGroup, Anchor.TopCenter, new Vector2(0, -(SettingsRow / 2 + 10)), new Vector2(SettingsSize.X, SettingsRow));
        LocalText.Bind(Ui.Label("Music Caption", musicRow, Anchor.MiddleLeft, new Vector2(270, 0), new Vector2(460, 100), "", Look.BodySize, TextAnchor.MiddleLeft), () => Texts.Get("info.music"));
        var musicSwitch = Ui.Switch("Music Switch", musicRow, new Vector2(-150, 0), MainMenu.IsMusicPlaying);
        musicSwitch.valueChanged = MainMenu.SwitchMusic;
        var languageRow = Ui.Element("Language Row", settingsGroup, Anchor.BottomCenter, new Vector2(0, SettingsRow / 2 + 10), new Vector2(SettingsSize.X, SettingsRow));
        LocalText.Bind(Ui.Label("Language Caption", languageRow, Anchor.MiddleLeft, new Vector2(270, 0), new Vector2(460, 100), "", Look.BodySize, TextAnchor.MiddleLeft), () => Texts.Get("info.language"));
        var language = Ui.Button("Language", languageRow, Anchor.MiddleRight, new Vector2(-190, 0), new Vector2(320, Look.ButtonHeight), "", GameInfo.SwitchLanguage);
        LocalText.Bind(language, "language.name");

        var versionGroup = Ui.Group("Version Line", canvas);
        // The label gets what the button leaves: 940 - 280 - 20 = 640 units wide, centred 320 from
        // the left edge, so it ends 20 units before the button.
        var version = Ui.Label("Version", versionGroup, Anchor.MiddleLeft, new Vector2((VersionSize.X - AboutButtonSize.X - Gap) / 2, 0),
            new Vector2(VersionSize.X - AboutButtonSize.X - Gap, VersionSize.Y), "", Look.SmallSize, TextAnchor.MiddleLeft, Look.TextDim);
        var aboutButton = Ui.Button("About", versionGroup, Anchor.MiddleRight, new Vector2(-AboutButtonSize.X / 2, 0), AboutButtonSize, "", info.OpenAbout);
        LocalText.Bind(aboutButton, "about.button");
        var about = ReadingCard.Build("About Panel", AboutSortingOrder, info.CloseAbout);
        info.about = about.Canvas.SceneObject;
        // The delegate captures the card's parts, so GameInfo can refill the card without knowing
        // how it is built.
        info.fillAbout = () => FillAbout(about);

        Ui.Layout(canvas, frame =>
        {
            if (frame.Wide)
            {
                ArrangeWide(frame, top, bodyGroup, settingsGroup, versionGroup);
                return;
            }
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, column.Scale);
            Ui.Place(top.Root, bar, column.Scale);
            var versionRect = column.FromBottom(VersionBottom, VersionSize.Y, VersionSize.X);
            // Stacked from the bottom up: the version line comes first, then the settings one Gap
            // above its top edge. The body gets the space between the settings and the bar.
            var settingsRect = column.FromBottom(VersionBottom + VersionSize.Y + Gap, SettingsSize.Y, SettingsSize.X);
            Ui.Place(versionGroup, versionRect, column.Scale);
            Ui.Place(settingsGroup, settingsRect, column.Scale);
            var room = column.Between(bar, settingsRect, Gap);
            // Keeps the room's vertical extent but narrows it to the body's width around the same
            // centre: at scale 0.5 that is 470 wide, starting 235 left of the centre.
            Ui.Place(bodyGroup, room with { X = room.Center.X - BodyWidth * column.Scale / 2, Width = BodyWidth * column.Scale }, column.Scale);
        });
        LocalText.Bind(version, () => Texts.Format("info.version", Application.Version));
        // Comes last because it needs the finished groups. A new top-level group must be listed
        // here to fade with the others.
        infoAnimator.animators = [Ui.FadeOut(top.Root.SceneObject, drop: 60), Ui.FadeOut(bodyGroup.SceneObject), Ui.FadeOut(settingsGroup.SceneObject, drop: -60), Ui.FadeOut(versionGroup.SceneObject)];
    }

    /// <summary>
    /// The wide arrangement in two columns under the top bar: how to play on the left, the settings with the version
    /// line on the right, drawn no larger than twice the readable size.
    /// </summary>
    private static void ArrangeWide(LayoutFrame frame, TopBar top, RectTransform body, RectTransform settings, RectTransform version)
    {
        var safe = frame.Safe;
        var margin = LayoutFrame.Margin;
        var rightHeight = SettingsSize.Y + Gap + VersionSize.Y;
        // The tighter of height and width decides, and 1 is the ceiling. The width counts both 940
        // columns and three margins: one outside each column and one between them.
        var k = MathF.Min(1, MathF.Min(safe.Height / (Look.TopBarGap + Look.TopBarHeight + Gap + BodyMinHeight * 0.6f + VersionBottom), safe.Width / (BodyWidth + SettingsSize.X + 3 * margin)));
        k = frame.NoLargerThanReadable(k);
        var bar = frame.TopBar(Look.TopBarHeight, Look.TopBarGap, k);
        Ui.Place(top.Root, bar, k);
        var bottom = safe.Y + VersionBottom * k;
        // Rectangles are measured upwards from the bottom, so bar.Y is the bar's lower edge. The
        // clamp keeps the body from getting a negative height in a very low window.
        var height = MathF.Max(0, bar.Y - Gap * k - bottom);
        var left = safe.Center.X - (BodyWidth + margin / 2) * k;
        Ui.Place(body, new Rect(left, bottom, BodyWidth * k, height), k);
        var right = safe.Center.X + margin / 2 * k;
        // Top edge of the settings and version stack, chosen so that the stack is centred on the
        // body's height. Settings hang from it, and the version line ends rightHeight below it,
        // which leaves one Gap between them.
        var top0 = bottom + height / 2 + rightHeight * k / 2;
        Ui.Place(settings, new Rect(right, top0 - SettingsSize.Y * k, SettingsSize.X * k, SettingsSize.Y * k), k);
        // The offset centres the version line under the settings; it is zero while both are 940
        // wide.
        Ui.Place(version, new Rect(right + (SettingsSize.X - VersionSize.X) * k / 2, top0 - rightHeight * k, VersionSize.X * k, VersionSize.Y * k), k);
    }

    /// <summary>The About card: the version, then each font and library the game ships with its licence, and where the full texts are.</summary>
    private static void FillAbout(ReadingCardParts card)
    {
        card.Title.Text = Texts.Get("about.title");
        // Must run before the lines are added: each line is placed at the column's current height,
        // which Clear sets back to zero, so without it a second opening would append the whole
        // list again.
        ReadingCard.Clear(card);
        ReadingCard.Text(card, "About Version", Texts.Format("info.version", Application.Version), AboutLineHeight, Look.BodySize);
        ReadingCard.Text(card, "Thanks", Texts.Get("about.thanks"), AboutLineHeight + 20, color: Look.TextDim);
        // The name is shown as it stands, while the licence is a text key looked up at each fill,
        // so the card shows the language in force when it was last filled.
        foreach (var (name, licence) in GameInfo.Shipped)
            ReadingCard.Pair(card, "Licence " + name, name, Texts.Get(licence), AboutNameWidth, AboutLineHeight);
        ReadingCard.Text(card, "Notices", Texts.Get("about.notices"), AboutLineHeight + 20, color: Look.TextDim);
    }
}
