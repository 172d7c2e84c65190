using Timer = Engine.Animation.Timer;
using Engine.Core;

namespace GamePlay.Ads.Sdk;

/// <summary>
/// The Mediora ad-mediation SDK as this game embeds it, one instance per running engine. Its network is
/// simulated on the engine's timer: initialisation and loads answer after the delays and with the outcomes of
/// <see cref="Options"/>. The banner, the full-screen ads and the mediation debugger are drawn by a
/// <see cref="MedioraOverlay"/> on an object of its own that survives scene loads. Every call is made, and
/// every event raised, on the main thread; the outcomes of initialisation, loads and shows come on a later frame
/// than the call that asked for them, the player's clicks and closes at once.
/// </summary>
public sealed class MedioraSdk
{
    public const string SdkVersion = "3.2.0";
    public const string NetworkName = "Mediora Test Network";

    /// <summary>How many lines of recent history the SDK keeps for its debugger.</summary>
    public const int HistoryCapacity = 100;

    private readonly Dictionary<string, MedioraAdUnit> _units = new(StringComparer.Ordinal);
    private readonly List<MedioraLogEntry> _history = new();
    private readonly Random _random;
    private string? _sdkKey;
    private bool _initializing;

    /// <summary>Creates the SDK and the persistent object that draws its ads; call it on the main thread of a running engine.</summary>
    public MedioraSdk(MedioraOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        _random = options.Seed is { } seed ? new Random(seed) : new Random();
        Overlay = MedioraOverlay.Create(this);
    }

    public MedioraOverlay Overlay { get; }

    /// <summary>How the simulated network answers from now on; the seed is taken once, at construction.</summary>
    public MedioraOptions Options { get; set; }

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public MedioraAdEvents Interstitial { get; } = new();

    public MedioraRewardedAdEvents Rewarded { get; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>Initialisation requests made so far, including those made while it was already under way.</summary>
    public int InitializeRequests { get; private set; }

    /// <summary>The SDK key as it may be shown; the key itself never leaves the SDK.</summary>
    public string MaskedSdkKey => SecretMask.Mask(_sdkKey);

    public bool IsDebuggerShown { get; private set; }

    public MedioraBanner? Banner { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public MedioraFullscreenAd? CurrentAd { get; private set; }

    public IReadOnlyCollection<MedioraAdUnit> Units => _units.Values;

    /// <summary>The latest events, oldest first, at most <see cref="HistoryCapacity"/>.</summary>
    public IReadOnlyList<MedioraLogEntry> History => _history;

    /// <summary>Grows by one with every change of what the SDK shows, so that views redraw only when it moved.</summary>
    public int Revision { get; private set; }

    public void SetSdkKey(string sdkKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(sdkKey);
        _sdkKey = sdkKey;
        Record(MedioraEventKind.SdkKeySet, null, MaskedSdkKey);
    }

    public void ShowMediationDebugger()
    {
        if (!Options.ShowDebugger) return;
        IsDebuggerShown = true;
        Record(MedioraEventKind.DebuggerOpened, null, null);
    }

    public void HideMediationDebugger()
    {
        if (!IsDebuggerShown) return;
        IsDebuggerShown = false;
        Record(MedioraEventKind.DebuggerClosed, null, null);
    }

    /// <summary>
    /// Asks the SDK to initialise. The first request starts it; it reports through <see cref="OnSdkInitializedEvent"/>
    /// after <see cref="MedioraOptions.InitDelaySeconds"/>, or never when that is null.
    /// </summary>
    public void InitializeSdk()
    {
        if (_sdkKey == null) throw new InvalidOperationException("Mediora needs its SDK key before it initialises; call SetSdkKey first.");
        InitializeRequests++;
        Record(MedioraEventKind.InitializeRequested, null, $"request {InitializeRequests}");
        if (IsInitialized || _initializing || Options.InitDelaySeconds is not { } delay) return;
        _initializing = true;
        Timer.Register(delay, CompleteInitialization);
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        Banner = new MedioraBanner(adUnitId, position);
        Record(MedioraEventKind.BannerCreated, adUnitId, position.ToString());
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        BannerOf(adUnitId).SetExtraParameter(key, value);
        Revision++;
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        BannerOf(adUnitId).BackgroundColor = color;
        Revision++;
    }

    public void ShowBanner(string adUnitId) => SetBannerVisible(adUnitId, true);

    public void HideBanner(string adUnitId) => SetBannerVisible(adUnitId, false);

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId, AdFormat.Interstitial);

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null)
        => Show(adUnitId, AdFormat.Interstitial, placement, customData);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId, AdFormat.Rewarded);

    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null)
        => Show(adUnitId, AdFormat.Rewarded, placement, customData);

    /// <summary>The player tapped the ad on screen.</summary>
    public void ClickCurrentAd()
    {
        if (CurrentAd is not { } ad) return;
        Record(MedioraEventKind.Clicked, ad.Unit.Id, null);
        EventsOf(ad.Unit.Format).RaiseClicked(ad.Unit.Id, ad.Ad);
    }

    /// <summary>The player closed the ad on screen; a rewarded video closed before its reward earns nothing.</summary>
    public void CloseCurrentAd()
    {
        if (CurrentAd is not { } ad || !ad.DisplayReported) return;
        ad.RewardTimer?.Cancel();
        CurrentAd = null;
        ad.Unit.State = MedioraAdState.Idle;
        ad.Unit.Ad = null;
        Record(MedioraEventKind.Hidden, ad.Unit.Id, null);
        EventsOf(ad.Unit.Format).RaiseHidden(ad.Unit.Id, ad.Ad);
    }

    private void CompleteInitialization()
    {
        _initializing = false;
        IsInitialized = true;
        Record(MedioraEventKind.Initialized, null, null);
        OnSdkInitializedEvent?.Invoke(new SdkConfiguration(SdkVersion, "CN"));
    }

    private MedioraBanner BannerOf(string adUnitId)
    {
        if (Banner is { } b && b.AdUnitId == adUnitId) return b;
        throw new InvalidOperationException($"No banner was created for ad unit '{adUnitId}'; call CreateBanner first.");
    }

    private void SetBannerVisible(string adUnitId, bool visible)
    {
        if (Banner is not { } banner || banner.AdUnitId != adUnitId)
        {
            Record(MedioraEventKind.ShowIgnored, adUnitId, "no banner was created for this unit");
            return;
        }
        banner.IsVisible = visible;
        Record(visible ? MedioraEventKind.BannerShown : MedioraEventKind.BannerHidden, adUnitId, null);
    }

    private MedioraAdUnit UnitOf(string adUnitId, AdFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        if (!_units.TryGetValue(adUnitId, out var unit))
        {
            unit = new MedioraAdUnit(adUnitId, format);
            _units.Add(adUnitId, unit);
        }
        else if (unit.Format != format)
        {
            throw new ArgumentException($"Ad unit '{adUnitId}' is a {unit.Format} unit; it cannot be used as a {format} unit.", nameof(adUnitId));
        }
        return unit;
    }

    private MedioraAdEvents EventsOf(AdFormat format) => format == AdFormat.Rewarded ? Rewarded : Interstitial;

    private bool IsReady(string adUnitId, AdFormat format)
        => _units.TryGetValue(adUnitId, out var unit) && unit.Format == format && unit.State == MedioraAdState.Ready;

    private void Load(string adUnitId, AdFormat format)
    {
        var unit = UnitOf(adUnitId, format);
        unit.LoadRequests++;
        Record(MedioraEventKind.LoadRequested, adUnitId, null);
        if (unit.State is MedioraAdState.Loading or MedioraAdState.Ready or MedioraAdState.Showing) return;
        unit.State = MedioraAdState.Loading;
        Timer.Register(Options.LoadLatencySeconds, () => CompleteLoad(unit));
    }

    private void CompleteLoad(MedioraAdUnit unit)
    {
        var events = EventsOf(unit.Format);
        if (!IsInitialized || _random.NextDouble() < Options.LoadFailureRate)
        {
            var error = IsInitialized
                ? new ErrorInfo(204, "No fill", unit.Id)
                : new ErrorInfo(-5601, "The SDK is not initialised", unit.Id);
            unit.State = MedioraAdState.Failed;
            unit.ConsecutiveFailures++;
            Record(MedioraEventKind.LoadFailed, unit.Id, error.Message);
            events.RaiseLoadFailed(unit.Id, error);
            return;
        }
        var info = new AdInfo(unit.Id, unit.Format, NetworkName, null, Math.Round(0.0005 + _random.NextDouble() * 0.002, 5));
        unit.State = MedioraAdState.Ready;
        unit.ConsecutiveFailures = 0;
        unit.Ad = info;
        Record(MedioraEventKind.Loaded, unit.Id, null);
        events.RaiseLoaded(unit.Id, info);
    }

    private void Show(string adUnitId, AdFormat format, string? placement, string? customData)
    {
        var unit = UnitOf(adUnitId, format);
        Record(MedioraEventKind.ShowRequested, adUnitId, placement);
        if (unit.State != MedioraAdState.Ready || unit.Ad is not { } loaded)
        {
            Record(MedioraEventKind.ShowIgnored, adUnitId, "the ad is not ready");
            return;
        }
        if (CurrentAd != null)
        {
            Record(MedioraEventKind.ShowIgnored, adUnitId, "another ad is on screen");
            return;
        }
        var info = loaded with { Placement = placement };
        var events = EventsOf(format);
        if (_random.NextDouble() < Options.DisplayFailureRate)
        {
            unit.State = MedioraAdState.Idle;
            unit.Ad = null;
            var error = new ErrorInfo(-23, "The ad failed to display", adUnitId);
            Record(MedioraEventKind.DisplayFailed, adUnitId, error.Message);
            Timer.NextFrame(() => events.RaiseDisplayFailed(adUnitId, error, info));
            return;
        }
        unit.State = MedioraAdState.Showing;
        var ad = new MedioraFullscreenAd(unit, info, placement, customData, Time.TimeSinceStart + Options.RewardCountdownSeconds);
        CurrentAd = ad;
        if (ad.IsRewarded) ad.RewardTimer = Timer.Register(Options.RewardCountdownSeconds, () => EarnReward(ad));
        Record(MedioraEventKind.Displayed, adUnitId, placement);
        Timer.NextFrame(() =>
        {
            ad.DisplayReported = true;
            events.RaiseDisplayed(adUnitId, info);
            events.RaiseRevenuePaid(adUnitId, info);
        });
    }

    private void EarnReward(MedioraFullscreenAd ad)
    {
        if (CurrentAd != ad) return;
        ad.RewardEarned = true;
        var reward = new Reward("coins", 1);
        Record(MedioraEventKind.RewardReceived, ad.Unit.Id, $"{reward.Amount} {reward.Label}");
        Rewarded.RaiseReceivedReward(ad.Unit.Id, reward, ad.Ad);
    }

    private void Record(MedioraEventKind kind, string? adUnitId, string? detail)
    {
        if (_history.Count == HistoryCapacity) _history.RemoveAt(0);
        _history.Add(new MedioraLogEntry(Time.TimeSinceStart, kind, adUnitId, detail));
        Revision++;
    }
}
