using System.Globalization;
using Timer = Engine.Animation.Timer;
using Engine.Core;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// The ad manager's hold on the Mediora SDK: the key and ad units, the initialisation attempts, the SDK's event
/// handlers, the load retries and the analytics events of shown ads. Owned by <see cref="AdsMgr"/>; main
/// thread only.
/// </summary>
public sealed class MediationAds
{
    /// <summary>Seconds between initialisation requests while the SDK has not answered.</summary>
    public const float InitRetrySeconds = 5f;

    /// <summary>Repeated initialisation requests after the first; the SDK is asked at most this many times plus one.</summary>
    public const int MaxInitRepeats = 9;

    private const int MaxBackOffExponent = 6;

    private readonly MedioraSdk _sdk;
    private readonly Func<int> _currentStageId;

    public string interstitialAdUnitId;
    public string rewardUnitId;
    public string bannerAdUnitId;

    /// <summary>The callback of the last rewarded-video request.</summary>
    public Action? onRewarded;

    /// <summary>The placement of the last rewarded-video request; null until the first.</summary>
    public string? rewardPosition;

    /// <summary>The extra pair of the last rewarded-video request.</summary>
    public (string, string) para;

    /// <summary>True once the SDK has reported that it is initialised.</summary>
    public bool initSuccess;

    /// <summary>Repeated initialisation requests made so far.</summary>
    public int initTimes;

    /// <summary>Interstitial loads that failed in a row.</summary>
    public int retryAttempt;

    /// <summary>Rewarded-video loads that failed in a row.</summary>
    public int rewardRetryAttempt;

    /// <param name="sdk">The ad SDK.</param>
    /// <param name="settings">The SDK key and the ad unit identifiers.</param>
    /// <param name="currentStageId">The id of the current stage, for the "Level" of the ad events.</param>
    public MediationAds(MedioraSdk sdk, AdsSettings settings, Func<int> currentStageId)
    {
        _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));
        ArgumentNullException.ThrowIfNull(settings);
        _currentStageId = currentStageId ?? throw new ArgumentNullException(nameof(currentStageId));
        SdkKey = settings.SdkKey;
        interstitialAdUnitId = settings.InterstitialAdUnitId;
        rewardUnitId = settings.RewardedAdUnitId;
        bannerAdUnitId = settings.BannerAdUnitId;

        _sdk.OnSdkInitializedEvent += OnSdkInitialized;
        _sdk.SetSdkKey(SdkKey);
        _sdk.ShowMediationDebugger();
        Init();
    }

    public string SdkKey { get; }

    /// <summary>True while a rewarded video is loaded and can be shown.</summary>
    public bool VideoReady => _sdk.IsRewardedAdReady(rewardUnitId);

    /// <summary>One initialisation request; it returns at once, and asks again after 5 seconds while the SDK has not answered.</summary>
    public void Init()
    {
        _sdk.InitializeSdk();
        Timer.Register(InitRetrySeconds, RetryInitIfNeeded);
    }

    public void ShowBanner() => _sdk.ShowBanner(bannerAdUnitId);

    public void HideBanner() => _sdk.HideBanner(bannerAdUnitId);

    public void LoadVideo()
    {
        Debug.Log("开始加载视频");
        _sdk.LoadRewardedAd(rewardUnitId);
    }

    public void ShowVideo(Action action, string placementName, (string, string) para)
    {
        this.para = para;
        onRewarded = action;
        rewardPosition = placementName;
        if (_sdk.IsRewardedAdReady(rewardUnitId)) _sdk.ShowRewardedAd(rewardUnitId, placementName);
    }

    public void ShowInterstitial()
    {
        if (_sdk.IsInterstitialReady(interstitialAdUnitId)) _sdk.ShowInterstitial(interstitialAdUnitId);
    }

    public void InitializeInterstitialAds()
    {
        var events = _sdk.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        events.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        events.OnAdClickedEvent += OnInterstitialClickedEvent;
        events.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        events.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial() => _sdk.LoadInterstitial(interstitialAdUnitId);

    public void InitializeRewardedAds()
    {
        var events = _sdk.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedAdClickedEvent;
        events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        events.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        events.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadVideo();
    }

    public void InitializeBannerAds()
    {
        _sdk.CreateBanner(bannerAdUnitId, BannerPosition.BottomCenter);
        _sdk.SetBannerExtraParameter(bannerAdUnitId, "adaptive_banner", "false");
        _sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(0.5f, 0.5f, 0.5f, 1f));
    }

    /// <summary>The back-off before the next load after <paramref name="attempt"/> failures in a row: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    public static double BackOffSeconds(int attempt) => Math.Pow(2, Math.Min(MaxBackOffExponent, attempt));

    private void RetryInitIfNeeded()
    {
        if (initSuccess) return;
        initTimes += 1;
        if (initTimes <= MaxInitRepeats) Init();
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        Debug.Log("Mediora SDK Initialized");
        InitializeInterstitialAds();
        InitializeRewardedAds();
        InitializeBannerAds();
        initSuccess = true;
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("插页加载成功" + adInfo);
        retryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        RetryAfterBackOff(ref retryAttempt, LoadInterstitial);
        Debug.Log("InterstitialLoadFailed\n" + errorInfo);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => LogShown("adi_show_success");

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log("OnInterstitialAdFailedToDisplayEvent");
        LoadInterstitial();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        Debug.Log("视频加载成功" + adInfo);
        rewardRetryAttempt = 0;
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        RetryAfterBackOff(ref rewardRetryAttempt, LoadVideo);
        Debug.Log("RewardedAdLoadFailed\n" + errorInfo);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        Debug.Log("OnRewardedAdFailedToDisplayEvent");
        LoadVideo();
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadVideo();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo)
    {
        LogShown("adv_show_success");
        AdsMgr.Instance.rewardAction = onRewarded;
    }

    /// <summary>Counts one more failed load in a row and loads again after the back-off for that count.</summary>
    private static void RetryAfterBackOff(ref int failures, Action load)
    {
        failures++;
        Timer.Register((float)BackOffSeconds(failures), load);
    }

    private void LogShown(string eventName)
        => AnalyticsMgr.Instance.LogEvent(eventName,
            ("Position", rewardPosition ?? string.Empty),
            ("Level", _currentStageId().ToString(CultureInfo.InvariantCulture)));
}
