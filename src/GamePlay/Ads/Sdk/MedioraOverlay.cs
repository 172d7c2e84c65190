using System.Globalization;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace GamePlay.Ads.Sdk;

/// <summary>
/// Draws what Mediora shows over every screen: the banner, the full-screen ad with its close button (and, for a
/// rewarded video, the countdown to the reward), and the mediation debugger. One canvas above all of the
/// game's, on an object kept across scene loads; its parts follow the SDK's state once per frame, and their
/// texts are rebuilt only when that state changed.
/// </summary>
public sealed class MedioraOverlay : Behaviour
{
    /// <summary>Above every canvas of the game, so that ads cover the screens and take the pointer first.</summary>
    public const int CanvasSortingOrder = 30000;

    public const string ObjectName = "MedioraSdk";

    /// <summary>A standard 320 × 50 banner, at three canvas units per density-independent pixel.</summary>
    public static readonly Vector2 BannerSize = new(960, 150);

    private const int HistoryLinesShown = 12;

    private static readonly Color Backdrop = new(0.05f, 0.05f, 0.07f, 0.94f);
    private static readonly Color CardColor = new(0.93f, 0.94f, 0.96f, 1f);
    private static readonly Color TextDark = new(0.12f, 0.12f, 0.16f, 1f);
    private static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f, 1f);

    private readonly StringBuilder _text = new();
    private MedioraSdk? _sdk;
    private int _shownRevision = -1;
    private int _shownCountdown = -1;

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
        root.AddComponent<Canvas>().SortingOrder = CanvasSortingOrder;
        var overlay = root.AddComponent<MedioraOverlay>();
        overlay._sdk = sdk;
        overlay.Build(root.Transform);
        overlay.Refresh();
        return overlay;
    }

    protected override void LateUpdate() => Refresh();

    private void Build(Transform root)
    {
        Banner = Panel("Banner", root, Color.Black);
        Banner.RectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, BannerSize, new Vector2(0.5f, 0));
        BannerText = Text("Text", Banner.Transform, 36, Color.White, TextAnchor.MiddleCenter);

        var backdrop = Panel("Fullscreen", root, Backdrop);
        backdrop.RectTransform.Stretch();
        Fullscreen = backdrop.SceneObject;
        var card = Panel("Card", Fullscreen.Transform, CardColor);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(880, 1180));
        AdCard = card.SceneObject.AddComponent<Button>();
        AdCard.OnClick.AddListener(() => Sdk.ClickCurrentAd());
        AdTitle = Text("Title", card.Transform, 52, TextDark, TextAnchor.MiddleCenter);
        AdTitle.Wrap = true;
        AdTitle.RectTransform.Stretch(60, 400, 60, 200);
        Countdown = Text("Countdown", card.Transform, 44, TextDark, TextAnchor.MiddleCenter);
        Countdown.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(760, 120));
        CloseAd = TextButton("Close", Fullscreen.Transform, "Close", new Vector2(0.5f, 0), new Vector2(0, 180), () => Sdk.CloseCurrentAd());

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
    }

    private void ShowBanner(MedioraBanner? banner)
    {
        Banner.SceneObject.SetActive(banner is { IsVisible: true });
        if (banner == null) return;
        var top = banner.Position == BannerPosition.TopCenter;
        var edge = new Vector2(0.5f, top ? 1 : 0);
        Banner.RectTransform.Place(edge, Vector2.Zero, BannerSize, edge);
        Banner.Color = banner.BackgroundColor;
        BannerText.Text = "Mediora test banner  " + banner.AdUnitId;
    }

    private void ShowAd(MedioraFullscreenAd? ad)
    {
        Fullscreen.SetActive(ad != null);
        if (ad == null) return;
        var kind = ad.IsRewarded ? "Rewarded video" : "Interstitial";
        AdTitle.Text = ad.Placement is { Length: > 0 } placement
            ? $"Mediora test ad\n{kind}\n{placement}"
            : $"Mediora test ad\n{kind}";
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
        Countdown.Text = ad.RewardEarned ? "Reward earned" : string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s");
    }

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

    private static Label Text(string name, Transform parent, float size, Color color, TextAnchor alignment)
    {
        var label = new SceneObject(name, parent, rectTransform: true).AddComponent<Label>();
        label.RectTransform.Stretch();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        return label;
    }

    private static Button TextButton(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Action onClick)
    {
        var image = Panel(name, parent, ButtonColor);
        image.RectTransform.Place(anchor, position, new Vector2(360, 120));
        Text("Text", image.Transform, 44, Color.White, TextAnchor.MiddleCenter).Text = text;
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }
}
