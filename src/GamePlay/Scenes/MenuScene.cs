using Engine.Audio;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Puzzle;
using GamePlay.Screens;

namespace GamePlay.Scenes;

/// <summary>
/// Scene 0, the main menu: the title over a small picture of the board, start, information and statistics, the theme and music
/// buttons; the music object is made here with the first visit.
/// </summary>
public static class MenuScene
{
    /// <summary>The column's pieces from its top and bottom edges, and the least room the emblem is given between them.</summary>
    public const float TitleTop = 120;
    public const float TitleHeight = 360;
    public static readonly Vector2 TitleSize = new(1000, TitleHeight);
    public const float ButtonsBottom = 40;
    public const float ButtonsHeight = 660;
    public static readonly Vector2 ButtonsSize = new(1000, ButtonsHeight);
    public const float EmblemGap = 20;
    public const float EmblemMinHeight = 240;
    public const float EmblemMaxHeight = 440;
    public const float ColumnMinHeight = TitleTop + TitleHeight + 2 * EmblemGap + EmblemMinHeight + ButtonsHeight + ButtonsBottom;

    /// <summary>
    /// World units per cell. The board is 4 × 5 cells, so with the margin EmblemBounds runs from
    /// (-0.90, -1.11) to (0.90, 1.11).
    /// </summary>
    public const float EmblemCell = 0.42f;
    public const float EmblemMargin = 0.06f;

    /// <summary>The emblem's frame in its own units, centred on its origin.</summary>
    public static readonly Rect EmblemBounds = Rect.MinMax(-EmblemCell * 2 - EmblemMargin, -EmblemCell * 2.5f - EmblemMargin, EmblemCell * 2 + EmblemMargin, EmblemCell * 2.5f + EmblemMargin);

    public static void Build()
    {
        World.MainCamera(Store.CurrentColor);
        Music();
        Ads.AdsBootstrap.EnsureCreated(() => Store.CurStageConfig.GetStageId());
        var emblemArea = new SceneObject("Emblem Area");
        var emblem = Emblem(emblemArea.Transform);

        var canvas = Ui.Canvas("Canvas");
        var animatorObj = new SceneObject("Main Menu");
        animatorObj.AddComponent<SceneLoader>();
        var menuAnimator = animatorObj.AddComponent<MainMenuAnimator>();
        var menu = animatorObj.AddComponent<MainMenu>();

        var title = Ui.Group("Title Group", canvas);
        Ui.Label("Title", title, Anchor.Center, new Vector2(0, 50), new Vector2(1000, 220), Texts.Get("app.name"), 190);
        Ui.Label("Subtitle", title, Anchor.Center, new Vector2(0, -95), new Vector2(1000, 70), Texts.Get("menu.subtitle"), Look.BodySize, color: Look.TextDim);
        menu.progressText = Ui.Label("Progress", title, Anchor.Center, new Vector2(0, -152), new Vector2(1000, 44), "", Look.SmallSize, color: Look.TextDim);

        HelpLayer.Button(canvas, Anchor.TopRight, HelpLayer.CornerOffset, HelpLayer.Build(() => HelpScreen.MainMenu));

        // The code panel is built after the buttons, so that it is drawn over them.
        CodeEntry? code = null;
        var buttons = Ui.Group("Buttons", canvas);
        var small = new Vector2(260, Look.ButtonHeight);
        Ui.Button("Start", buttons, Anchor.TopCenter, new Vector2(0, -80), new Vector2(560, 150), Texts.Get("menu.start"), menuAnimator.Next, primary: true, fontSize: Look.LargeSize);
        Ui.Button("Info", buttons, Anchor.TopCenter, new Vector2(-140, -250), small, Texts.Get("menu.info"), menuAnimator.GameInfo);
        Ui.Button("Statistics", buttons, Anchor.TopCenter, new Vector2(140, -250), small, Texts.Get("menu.stats"), menuAnimator.Statistics);
        Ui.Button("Daily", buttons, Anchor.TopCenter, new Vector2(-140, -390), small, Texts.Get("menu.daily"), DailyScene.Open);
        Ui.Button("Enter Code", buttons, Anchor.TopCenter, new Vector2(140, -390), small, Texts.Get("code.enter"), () => code!.Open());
        var third = new Vector2(170, Look.ButtonHeight);
        Ui.Button("Editor", buttons, Anchor.TopCenter, new Vector2(-190, -530), third, Texts.Get("menu.editor"), EditorScene.Open);
        Ui.Button("Theme", buttons, Anchor.TopCenter, new Vector2(0, -530), third, Texts.Get("menu.theme"), menu.ChangeColor);
        var music = Ui.RichButton("Music", buttons, Anchor.TopCenter, new Vector2(190, -530), third, MainMenu.SpeakerIcon, menu.ToggleBackgroundMusic, fontSize: Look.LargeSize);
        music.SceneObject.Transform.Find("Label")!.SceneObject.Name = "Music Icon";
        // The theme and the music switch save at once; a save that fails is said under them.
        animatorObj.AddComponent<SaveNoticeLine>().label = Ui.Label("Save Notice", buttons, Anchor.TopCenter, new Vector2(0, -630), new Vector2(1000, 40), "", Look.SmallSize, color: Look.TextDim);
        code = CodePanel.Build(canvas, animatorObj);

        Ui.Layout(canvas, frame =>
        {
            if (frame.Wide)
            {
                ArrangeWide(frame, title, buttons, emblemArea.Transform);
                return;
            }
            var column = frame.Column(Look.DesignWidth, ColumnMinHeight);
            var titleRect = column.FromTop(TitleTop, TitleSize.Y, TitleSize.X);
            var buttonsRect = column.FromBottom(ButtonsBottom, ButtonsSize.Y, ButtonsSize.X);
            Ui.Place(title, titleRect, column.Scale);
            Ui.Place(buttons, buttonsRect, column.Scale);
            var room = column.Between(titleRect, buttonsRect, EmblemGap);
            var height = MathF.Min(room.Height, EmblemMaxHeight * column.Scale);
            var slot = new Rect(room.X, room.Center.Y - height / 2, room.Width, height);
            if (Camera.Main is { } cam && slot.Height > 0) World.FitInto(emblemArea.Transform, EmblemBounds, frame.ToPixels(slot), cam);
        });

        menu.bgmButton = music.GetComponentInChildren<RichLabel>()!;
        menuAnimator.animators = [Ui.FadeOut(title.SceneObject, drop: 80), Ui.FadeOut(buttons.SceneObject, drop: -80), emblem];
    }

    /// <summary>The title's gap below the top edge in the wide arrangement, and the gap under it.</summary>
    public const float WideTitleTop = 40;
    public const float WideGap = 20;

    /// <summary>
    /// The wide arrangement: the title across the top, and under it the board emblem beside the buttons, drawn no larger
    /// than twice the readable size.
    /// </summary>
    private static void ArrangeWide(LayoutFrame frame, RectTransform title, RectTransform buttons, Transform emblemArea)
    {
        var safe = frame.Safe;
        var margin = LayoutFrame.Margin;
        var k = MathF.Min(1, MathF.Min(safe.Height / (WideTitleTop + TitleHeight + WideGap + ButtonsHeight + ButtonsBottom), safe.Width / (2 * ButtonsSize.X + 3 * margin)));
        k = frame.NoLargerThanReadable(k);
        var titleRect = new Rect(safe.Center.X - TitleSize.X * k / 2, safe.YMax - (WideTitleTop + TitleHeight) * k, TitleSize.X * k, TitleHeight * k);
        Ui.Place(title, titleRect, k);
        var bottom = safe.Y + ButtonsBottom * k;
        var below = new Rect(safe.X, bottom, safe.Width, MathF.Max(0, titleRect.Y - WideGap * k - bottom));
        var buttonsRect = new Rect(safe.Center.X + margin * k / 2, below.Center.Y - ButtonsHeight * k / 2, ButtonsSize.X * k, ButtonsHeight * k);
        Ui.Place(buttons, buttonsRect, k);
        var height = MathF.Min(below.Height, ButtonsHeight * k);
        var slot = new Rect(safe.Center.X - margin * k / 2 - ButtonsSize.X * k, below.Center.Y - height / 2, ButtonsSize.X * k, height);
        if (Camera.Main is { } cam && slot.Height > 0) World.FitInto(emblemArea, EmblemBounds, frame.ToPixels(slot), cam);
    }

    /// <summary>The music object: looping music that starts with the scene, and the filter the stage screen drives.</summary>
    public static void Music()
    {
        var obj = new SceneObject("Background Music");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = Resources.Load<AudioClip>("Audio/music");
        source.Loop = true;
        source.Volume = 0.6f;
        source.PlayOnAwake = true;
        var filter = obj.AddComponent<AudioLowPassFilter>();
        // Starts disabled, so the menu's music plays unfiltered.
        filter.Enabled = false;
        obj.AddComponent<BackgroundMusic>();
    }

    /// <summary>A small board with the classic opening, sized by its distance from the camera; the layout places its area.</summary>
    private static Engine.Animation.Animator Emblem(Transform area)
    {
        var root = new SceneObject("Emblem", area);
        var cell = EmblemCell;
        // Centre of the bottom-left cell, (-0.63, -0.84): half a cell in from the board's corner
        // at (-0.84, -1.05).
        var origin = new Vector2(-cell * 1.5f, -cell * 2);
        World.BoardFrame(root.Transform, origin, cell, EmblemMargin);
        (int Type, int X, int Y)[] layout = [(1, 0, 3), (3, 1, 3), (1, 3, 3), (1, 0, 1), (2, 1, 2), (1, 3, 1), (0, 1, 1), (0, 2, 1), (0, 0, 0), (0, 3, 0)];
        // Each x and y is the piece's bottom-left cell, counted from 0. The main block (3, 1, 3)
        // lands at (-0.21, 0.42) and covers columns 1 and 2 of rows 3 and 4. The ten pieces fill
        // 18 of the 20 cells, leaving the middle two of the bottom row free. The type also picks
        // the colour, so it must be an index of Look.Blocks.
        foreach (var (type, x, y) in layout)
        {
            var b = new SceneObject("Piece", root.Transform);
            b.Transform.LocalPosition = new Vector3(origin.X + cell * x, origin.Y + cell * y, 0);
            var r = b.AddComponent<SpriteRenderer>();
            r.Sprite = World.BlockSprite(type, cell, cell * 0.1f);
            r.Color = Look.Blocks[type];
        }
        var scaler = root.AddComponent<ScaleRelativeToCamera>();
        scaler.objectScale = 0.1f;
        return World.ScaleOut(root);
    }
}
