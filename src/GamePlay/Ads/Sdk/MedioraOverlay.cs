using System.Globalization;
using System.Text;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using GamePlay.Scenes;
using GamePlay.Screens;

namespace GamePlay.Ads.Sdk;

/// <summary>
/// Draws what Mediora shows over every screen: the banner, the full-screen ad with its close button (and, for a
/// rewarded video, the countdown to the reward), and the mediation debugger. The test network fills its banner
/// and full-screen ads with the game's own house ad, drawn in the game's look: the board emblem, the name and a
/// line about its stages. One canvas above all of the game's, on an object kept across scene loads; its parts
/// follow the SDK's state once per frame, their texts are rebuilt only when that state changed, and the banner
/// and the full-screen ad are fitted again only when the screen's size changed.
/// </summary>
public sealed class MedioraOverlay : Behaviour
{
    /// <summary>Above every canvas of the game, so that ads cover the screens and take the pointer first.</summary>
    public const int CanvasSortingOrder = 30000;

    public const string ObjectName = "MedioraSdk";

    /// <summary>The picture of the house ads: the game's icon, which is the main menu's board emblem.</summary>
    public const string EmblemPath = "Icons/icon-256";

    public static string HouseAdName => Texts.Get("ad.houseName");
    public static string BannerLine => Texts.Get("ad.bannerLine");
    public static string AdLine => Texts.Get("ad.line");
    public static string AdSubLine => Texts.Get("ad.subLine");
    public static string AdTag => Texts.Get("ad.tag");
    public static string CloseText => Texts.Get("ad.close");
    public static string RewardEarnedText => Texts.Get("ad.rewardEarned");

    /// <summary>A standard 320 × 50 banner, at three canvas units per density-independent pixel.</summary>
    public static readonly Vector2 BannerSize = new(960, 150);

    /// <summary>The full-screen ad's card and, below it, its close button, as designed before fitting.</summary>
    private static readonly Vector2 CardSize = new(880, 1180);

    private static readonly Vector2 CloseSize = new(360, 120);
    private const float CloseGap = 40;

    /// <summary>Canvas units kept free around the full-screen ad when it is fitted to a small or wide screen.</summary>
    private const float FitMargin = 40;

    private const int HistoryLinesShown = 12;

    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.07f, 0.94f);

    private readonly StringBuilder _text = new();
    private MedioraSdk? _sdk;
    private Canvas _canvas = null!;
    private RectTransform _adGroup = null!;
    private int _shownRevision = -1;
    private int _shownCountdown = -1;
    private int _fittedWidth = -1;
    private int _fittedHeight = -1;

    public Image Banner { get; private set; } = null!;
    public Label BannerText { get; private set; } = null!;
    public SceneObject Fullscreen { get; private set; } = null!;
    public Label AdTitle { get; private set; } = null!;
    public Label Countdown { get; private set; } = null!;
    public Button AdCard { get; private set; } = null!;
    public Button CloseAd { get; private set; } = null!;
    public SceneObject Debugger { get; private set; } = null!;
    public Label DebuggerText { get; private set; } = null!;
    public Button CloseDebugger { get; private set; } = null!;

    private MedioraSdk Sdk => _sdk ?? throw new InvalidOperationException($"The Mediora overlay on '{Name}' has no SDK; it is made by MedioraOverlay.Create.");

    /// <summary>Creates the overlay's persistent object for an SDK.</summary>
    public static MedioraOverlay Create(MedioraSdk sdk)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        var root = new SceneObject(ObjectName, rectTransform: true);
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasSortingOrder;
        var overlay = root.AddComponent<MedioraOverlay>();
        overlay._sdk = sdk;
        overlay._canvas = canvas;
        overlay.Build(root.Transform);
        overlay.Refresh();
        return overlay;
    }

    protected override void LateUpdate() => Refresh();

    private void Build(Transform root)
    {
        var emblem = Resources.Load<Sprite>(EmblemPath);
        if (emblem == null) Debug.LogError($"The house ads' emblem '{EmblemPath}' is missing from the game's content; the ads show without it.");
        BuildBanner(root, emblem);
        BuildFullscreen(root, emblem);
        BuildDebugger(root);
    }

    private void BuildBanner(Transform root, Sprite? emblem)
    {
        Banner = Panel("Banner", root, Color.Black);
        Banner.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, BannerSize, new Vector2(0.5f, 0));
        var art = Rounded("House Ad", Banner.Transform, BannerSize, Look.StageBackground, 0);
        art.RectTransform.Stretch();
        Picture("Emblem", art.Transform, emblem, new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(120, 120), new Vector2(0, 0.5f));
        var name = Text("Name", art.Transform, 54, Look.Text, TextAnchor.MiddleLeft);
        LocalText.Bind(name, () => HouseAdName);
        name.RectTransform.Place(new Vector2(0, 1), new Vector2(176, -14), new Vector2(700, 70), new Vector2(0, 1));
        BannerText = Text("Line", art.Transform, 34, Look.TextDim, TextAnchor.MiddleLeft);
        LocalText.Bind(BannerText, () => BannerLine);
        BannerText.RectTransform.Place(new Vector2(0, 0), new Vector2(176, 18), new Vector2(700, 50), Vector2.Zero);
        AdMark(art.Transform);
    }

    private void BuildFullscreen(Transform root, Sprite? emblem)
    {
        var backdrop = Panel("Fullscreen", root, Backdrop);
        backdrop.RectTransform.Stretch();
        Fullscreen = backdrop.SceneObject;
        var groupSize = new Vector2(CardSize.X, CardSize.Y + CloseGap + CloseSize.Y);
        _adGroup = new SceneObject("Ad", Fullscreen.Transform, rectTransform: true).RectTransform;
        _adGroup.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, groupSize);

        var card = Rounded("Card", _adGroup, CardSize, Look.StageBackground, Look.Radius);
        card.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, CardSize, new Vector2(0.5f, 1));
        AdCard = card.SceneObject.AddComponent<Button>();
        AdCard.OnClick.AddListener(() => Sdk.ClickCurrentAd());
        AdMark(card.Transform);
        Picture("Emblem", card.Transform, emblem, new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(440, 440), new Vector2(0.5f, 1));
        AdTitle = Text("Name", card.Transform, 130, Look.Text, TextAnchor.MiddleCenter);
        LocalText.Bind(AdTitle, () => HouseAdName);
        AdTitle.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -590), new Vector2(800, 170), new Vector2(0.5f, 1));
        var line = Text("Line", card.Transform, Look.BodySize, Look.Text, TextAnchor.MiddleCenter);
        LocalText.Bind(line, () => AdLine);
        line.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -790), new Vector2(800, 70), new Vector2(0.5f, 1));
        var subLine = Text("Subline", card.Transform, Look.SmallSize, Look.TextDim, TextAnchor.MiddleCenter);
        LocalText.Bind(subLine, () => AdSubLine);
        subLine.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -870), new Vector2(800, 60), new Vector2(0.5f, 1));
        Countdown = Text("Countdown", card.Transform, Look.BodySize, Look.Exit, TextAnchor.MiddleCenter);
        Countdown.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(760, 100), new Vector2(0.5f, 0));

        CloseAd = TextButton("Close", _adGroup, CloseText, new Vector2(0.5f, 0), new Vector2(0, CloseSize.Y / 2), () => Sdk.CloseCurrentAd());
        LocalText.Bind(CloseAd, "ad.close");
    }

    private void BuildDebugger(Transform root)
    {
        var debugger = Panel("Debugger", root, Backdrop);
        debugger.RectTransform.Stretch();
        Debugger = debugger.SceneObject;
        var title = Text("Title", Debugger.Transform, 48, Color.White, TextAnchor.MiddleLeft);
        title.Text = "Mediora Mediation Debugger";
        title.RectTransform.Place(new Vector2(0, 1), new Vector2(60, -60), new Vector2(760, 100), new Vector2(0, 1));
        DebuggerText = Text("State", Debugger.Transform, 30, Color.White, TextAnchor.UpperLeft);
        DebuggerText.Wrap = true;
        DebuggerText.RectTransform.Stretch(60, 220, 60, 200);
        CloseDebugger = TextButton("Close", Debugger.Transform, "Close", new Vector2(0.5f, 0), new Vector2(0, 110), () => Sdk.HideMediationDebugger());
    }

    private void Refresh()
    {
        var sdk = Sdk;
        var ad = sdk.CurrentAd;
        if (sdk.Revision != _shownRevision)
        {
            _shownRevision = sdk.Revision;
            ShowBanner(sdk.Banner);
            ShowAd(ad);
            Debugger.SetActive(sdk.IsDebuggerShown);
            if (sdk.IsDebuggerShown) DebuggerText.Text = DescribeState(sdk);
        }
        if (ad != null) ShowCountdown(ad);
        FitToScreen();
    }

    /// <summary>
    /// Shrinks the banner to the canvas's width and the full-screen ad to the canvas, each keeping its proportions,
    /// on narrow, wide and small windows; at the design size and above both keep their size.
    /// </summary>
    private void FitToScreen()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (width == _fittedWidth && height == _fittedHeight) return;
        _fittedWidth = width;
        _fittedHeight = height;
        var scale = _canvas.ScaleFactor;
        var canvas = new Vector2(width / scale, height / scale);
        var bannerScale = BannerScale(scale, width);
        Banner.Transform.LocalScale = new Vector3(bannerScale, bannerScale, 1);
        var group = _adGroup.SizeDelta;
        var adScale = MathF.Min(1, MathF.Min((canvas.X - 2 * FitMargin) / group.X, (canvas.Y - 2 * FitMargin) / group.Y));
        adScale = MathF.Max(adScale, 0.1f);
        _adGroup.Transform.LocalScale = new Vector3(adScale, adScale, 1);
    }

    /// <summary>The banner's height on the screen now, in pixels, whether or not it is shown.</summary>
    public float BannerScreenHeight
    {
        get
        {
            var scale = _canvas.ScaleFactor;
            return BannerSize.Y * scale * BannerScale(scale, Screen.Width);
        }
    }

    /// <summary>The banner keeps its design size unless the canvas is narrower than it.</summary>
    private static float BannerScale(float canvasScale, int screenWidth) => MathF.Min(1, screenWidth / canvasScale / BannerSize.X);

    private void ShowBanner(MedioraBanner? banner)
    {
        Banner.SceneObject.SetActive(banner is { IsVisible: true });
        if (banner == null) return;
        var top = banner.Position == BannerPosition.TopCenter;
        var edge = new Vector2(0.5f, top ? 1 : 0);
        Banner.RectTransform.Place(edge, Vector2.Zero, BannerSize, edge);
        Banner.Color = banner.BackgroundColor;
    }

    private void ShowAd(MedioraFullscreenAd? ad)
    {
        Fullscreen.SetActive(ad != null);
        _shownCountdown = -1;
    }

    private void ShowCountdown(MedioraFullscreenAd ad)
    {
        CloseAd.SceneObject.SetActive(ad.CanClose);
        if (!ad.IsRewarded)
        {
            Countdown.Text = "";
            return;
        }
        var seconds = (int)MathF.Ceiling(ad.SecondsToReward);
        if (seconds == _shownCountdown) return;
        _shownCountdown = seconds;
        Countdown.Text = ad.RewardEarned ? RewardEarnedText : CountdownText(seconds);
    }

    /// <summary>The rewarded video's countdown, "3 秒后获得奖励".</summary>
    public static string CountdownText(int seconds) => Texts.Format("ad.countdown", seconds);

    private string DescribeState(MedioraSdk sdk)
    {
        var t = _text.Clear();
        var inv = CultureInfo.InvariantCulture;
        t.Append(inv, $"SDK {MedioraSdk.SdkVersion}   key {sdk.MaskedSdkKey}\n");
        t.Append(inv, $"Initialised: {(sdk.IsInitialized ? "yes" : "no")}   requests: {sdk.InitializeRequests}\n");
        if (sdk.Banner is { } b)
        {
            t.Append(inv, $"Banner {b.AdUnitId}: {(b.IsVisible ? "shown" : "hidden")}, {b.Position}, colour {b.BackgroundColor.R:0.##} {b.BackgroundColor.G:0.##} {b.BackgroundColor.B:0.##}");
            foreach (var (key, value) in b.ExtraParameters) t.Append(inv, $", {key}={value}");
            t.Append('\n');
        }
        else
        {
            t.Append("Banner: not created\n");
        }
        foreach (var u in sdk.Units)
            t.Append(inv, $"{u.Format} {u.Id}: {u.State}, {u.LoadRequests} load requests, {u.ConsecutiveFailures} failures in a row\n");
        t.Append("\nLast events\n");
        var history = sdk.History;
        for (var i = Math.Max(0, history.Count - HistoryLinesShown); i < history.Count; i++) t.Append(history[i]).Append('\n');
        return t.ToString();
    }

    private static Image Panel(string name, Transform parent, Color color)
    {
        var image = new SceneObject(name, parent, rectTransform: true).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static Image Rounded(string name, Transform parent, Vector2 size, Color color, float radius)
    {
        var image = Panel(name, parent, color);
        if (radius > 0) image.Sprite = Sprite.CreateShape(SpriteShape.RoundedRectangle, size.X, size.Y, radius);
        return image;
    }

    private static void Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var image = Panel(name, parent, Color.White);
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        image.RectTransform.Place(anchor, position, size, pivot);
        image.SceneObject.SetActive(sprite != null);
    }

    /// <summary>The small "广告" mark in the top right corner that tells an ad from the game.</summary>
    private static void AdMark(Transform parent)
    {
        var tag = Text("Ad Mark", parent, 26, Look.TextDim, TextAnchor.MiddleCenter);
        LocalText.Bind(tag, () => AdTag);
        tag.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -12), new Vector2(70, 40), new Vector2(1, 1));
    }

    private static Label Text(string name, Transform parent, float size, Color color, TextAnchor alignment)
    {
        var label = new SceneObject(name, parent, rectTransform: true).AddComponent<Label>();
        label.RectTransform.Stretch();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Fit = true;
        return label;
    }

    private static Button TextButton(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Action onClick)
    {
        var image = Rounded(name, parent, CloseSize, Look.ButtonPrimary, CloseSize.Y / 2);
        image.RectTransform.Place(anchor, position, CloseSize);
        Text("Text", image.Transform, 44, Look.DarkText, TextAnchor.MiddleCenter).Text = text;
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
