using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using GamePlay.Ads;
using GamePlay.Ads.Sdk;

namespace GamePlay.Tests.Ads;

/// <summary>
/// The engine fixture whose main menu (scene 0) creates the ad and analytics managers
/// the way the game does; scene 1 is empty. The managers are started by the first frame.
/// </summary>
public sealed class AdsWorld : EngineFixture
{
    public AdsWorld(string? platform = "Android", string? settingsJson = null, Func<string, string?>? environment = null, int stageId = 7, bool start = true, int width = 1080, int height = 1920)
        : base(new EngineOptions { PlatformOverride = platform }, width, height)
    {
        if (settingsJson != null) File.WriteAllText(Path.Combine(DataFolder, AdsSettings.FileName), settingsJson);
        StageId = stageId;
        var env = environment ?? (_ => null);
        SceneManager.Register(0, "MainMenu", () =>
        {
            MenuBuilds++;
            AdsBootstrap.EnsureCreated(() => StageId, env);
        });
        SceneManager.Register(1, "StageSelection", () => { });
        Host.Loop.LoadFirstScene(0);
        if (start) Host.Step();
    }

    /// <summary>Settings that make the simulated SDK answer fast and never fail, for tests that change one thing.</summary>
    public static string Settings(float? initDelay = 0.5f, float loadLatency = 0.1f, double loadFailureRate = 0, double displayFailureRate = 0, float rewardCountdown = 5f, string analyticsStatus = "Available")
        => JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["analyticsDependencyStatus"] = analyticsStatus,
            ["mediora"] = new Dictionary<string, object?>
            {
                ["initDelaySeconds"] = initDelay,
                ["loadLatencySeconds"] = loadLatency,
                ["loadFailureRate"] = loadFailureRate,
                ["displayFailureRate"] = displayFailureRate,
                ["rewardCountdownSeconds"] = rewardCountdown,
                ["seed"] = 1,
                ["showDebugger"] = true,
            },
        });

    public string DataFolder => DataDir;
    public int StageId { get; set; }
    public int MenuBuilds { get; private set; }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests reach the managers through the world they set up; it owns their lifetime.")]
    public AdsMgr Ads => AdsMgr.Instance;
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests reach the managers through the world they set up; it owns their lifetime.")]
    public MediationAds Mediation => AdsMgr.Instance.currentAd!;
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests reach the managers through the world they set up; it owns their lifetime.")]
    public MedioraSdk Sdk => AdsMgr.Instance.Sdk;
    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Tests reach the managers through the world they set up; it owns their lifetime.")]
    public AnalyticsMgr Analytics => AnalyticsMgr.Instance;

    public string AnalyticsFile => Path.Combine(DataFolder, StatoraAnalytics.FileName);

    /// <summary>The recorded analytics events, in order, as (name, parameters in their written order).</summary>
    public List<(string Name, List<KeyValuePair<string, string>> Parameters)> Events()
    {
        var list = new List<(string, List<KeyValuePair<string, string>>)>();
        if (!File.Exists(AnalyticsFile)) return list;
        foreach (var line in File.ReadAllLines(AnalyticsFile))
        {
            using var doc = JsonDocument.Parse(line);
            if (!doc.RootElement.TryGetProperty("event", out var name)) continue;
            var ps = doc.RootElement.GetProperty("parameters").EnumerateObject().Select(p => KeyValuePair.Create(p.Name, p.Value.GetString()!)).ToList();
            list.Add((name.GetString()!, ps));
        }
        return list;
    }

    /// <summary>Steps frames until the condition holds, giving background work real time to finish.</summary>
    public void StepUntilReal(Func<bool> condition, string what, int timeoutMs = 5000) => StepUntil(condition, what, timeoutMs);

    /// <summary>Steps until the SDK is initialised and both full-screen units are loaded.</summary>
    public void StepUntilAdsReady()
        => Host.StepUntil(() => AdsMgr.Instance.currentAd is { initSuccess: true } m && Sdk.IsInterstitialReady(m.interstitialAdUnitId) && Sdk.IsRewardedAdReady(m.rewardUnitId), 20f, "ads ready");

    /// <summary>The game times of the SDK's history lines of one kind for one unit.</summary>
    public List<float> Times(MedioraEventKind kind, string? adUnitId = null)
        => Sdk.History.Where(e => e.Kind == kind && (adUnitId == null || e.AdUnitId == adUnitId)).Select(e => e.Time).ToList();
}
