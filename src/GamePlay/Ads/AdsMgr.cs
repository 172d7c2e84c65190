using System.Diagnostics.CodeAnalysis;
using System.Collections;
using Engine.Core;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// The game's one entry to ads: the bottom banner, interstitials at most every 30 seconds and rewarded videos
/// whose reward callback runs on the frame after the reward. Lives for the whole run on an object kept across
/// scene loads. Main thread only.
/// </summary>
public sealed class AdsMgr : Behaviour
{
    /// <summary>The least time between two interstitial requests, and from start-up to the first.</summary>
    public const double InterstitialGapSeconds = 30;

#pragma warning disable IDE1006 // names the design documents give these members
    private static AdsMgr? mInstance;
#pragma warning restore IDE1006

    private readonly DateTime _clockOrigin;
    private MedioraSdk? _sdk;
    private AdsSettings? _settings;
    private Func<int>? _currentStageId;

    /// <summary>The SDK state, created by <see cref="Init"/>.</summary>
    public MediationAds? currentAd;

    /// <summary>The reward callback waiting to run on the next frame.</summary>
    public Action? rewardAction;

    /// <summary>The moment of the last interstitial request; the construction time until the first.</summary>
    public DateTime lastInterstitialShowTime;

    public AdsMgr()
    {
        _clockOrigin = DateTime.Now - TimeSpan.FromSeconds(Time.RealtimeSinceStartup);
        lastInterstitialShowTime = Now;
    }

    /// <summary>The running ad manager, set when it starts.</summary>
    public static AdsMgr Instance => mInstance
        ?? throw new InvalidOperationException("AdsMgr has not started yet; AdsBootstrap.EnsureCreated() creates it with the main menu, unless the ads are turned off.");

    /// <summary>The running ad manager, when the ads run.</summary>
    public static bool TryGetInstance([NotNullWhen(true)] out AdsMgr? ads)
    {
        ads = mInstance;
        return ads != null;
    }

    /// <summary>
    /// True while the bottom banner is on screen, so that screens can keep clear of it; false before the SDK has
    /// shown it, after it was hidden, and for the whole run when the ads are turned off.
    /// </summary>
    public static bool IsBannerShown => mInstance is { _sdk.Banner.IsVisible: true };

    /// <summary>
    /// The height of the bottom edge's stretch that the banner covers, in screen pixels, while it is shown; 0 when it
    /// is not. Follows the window's size on the frame of a resize.
    /// </summary>
    public static float BannerScreenHeight => IsBannerShown ? mInstance!.Sdk.Overlay.BannerScreenHeight : 0;

    /// <summary>The SDK's overlay (banner and full-window ads) while the ad manager runs; none when the ads are off.</summary>
    public static MedioraOverlay? Overlay => mInstance?._sdk?.Overlay;

    public MedioraSdk Sdk
    {
        get => _sdk ?? throw Missing(nameof(Sdk));
        set => _sdk = value;
    }

    public AdsSettings Settings
    {
        get => _settings ?? throw Missing(nameof(Settings));
        set => _settings = value;
    }

    /// <summary>Reads the id of the current stage, for the "Level" of the ad events.</summary>
    public Func<int> CurrentStageId
    {
        get => _currentStageId ?? throw Missing(nameof(CurrentStageId));
        set => _currentStageId = value;
    }

    /// <summary>Local time on the engine's real-time clock, so that a stepped clock moves it too.</summary>
    public DateTime Now => _clockOrigin + TimeSpan.FromSeconds(Time.RealtimeSinceStartup);

    private MediationAds Ad => currentAd ?? throw new InvalidOperationException("AdsMgr has no mediation yet; it makes it when it starts.");

    internal static void ForgetInstance() => mInstance = null;

    public void Init() => currentAd = new MediationAds(Sdk, Settings, CurrentStageId);

    /// <summary>Shows a rewarded video when one is ready; otherwise the request is dropped and <paramref name="action"/> never runs.</summary>
    public void ShowVideo(Action action, string placementName, (string, string) para)
    {
        if (Ad.VideoReady) Ad.ShowVideo(action, placementName, para);
    }

    public void SetRewardCb(Action action) => rewardAction = action;

    public void ShowBanner() => Ad.ShowBanner();

    public void HideBanner() => Ad.HideBanner();

    /// <summary>Requests an interstitial when the gap since the last request is at least 30 seconds, and restarts the gap, shown or not.</summary>
    public void ShowInterstitial()
    {
        if ((Now - lastInterstitialShowTime).TotalSeconds < InterstitialGapSeconds) return;
        Ad.ShowInterstitial();
        lastInterstitialShowTime = Now;
    }

    protected override void Start() => StartCoroutine(StartUp());

    protected override void Update()
    {
        if (rewardAction == null) return;
        try
        {
            rewardAction();
        }
        finally
        {
            rewardAction = null;
        }
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    private IEnumerator StartUp()
    {
        mInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
        yield return new WaitUntil(() => Ad.initSuccess);
        Ad.ShowBanner();
    }

    private InvalidOperationException Missing(string property)
        => new($"AdsMgr on '{Name}' has no {property}; set it before the manager's first frame.");
}
