using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// Creates the ad and analytics managers, and the SDKs under them, once per running engine: the main menu's
/// builder calls it every time the menu is built, and only the first call does anything. With the ads turned
/// off the analytics manager is made alone and the ad layer stays uninitialised: no <see cref="AdsMgr"/>, no
/// SDK, no banner (<see cref="AdsMgr.IsBannerShown"/> stays false).
/// </summary>
public static class AdsBootstrap
{
    public const string AdsObjectName = "AdsMgr";
    public const string AnalyticsObjectName = "AnalyticsMgr";

    private static WeakReference<EngineLoop>? s_createdFor;

    /// <summary>Creates the persistent managers unless this engine has them already; call it from a scene builder.</summary>
    /// <param name="currentStageId">Reads the id of the current stage, for the "Level" of the ad events.</param>
    public static void EnsureCreated(Func<int> currentStageId) => EnsureCreated(currentStageId, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="EnsureCreated(Func{int})"/>, reading the settings' variables from <paramref name="environment"/>.</summary>
    internal static void EnsureCreated(Func<int> currentStageId, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(currentStageId);
        var loop = EngineLoop.Current;
        if (s_createdFor != null && s_createdFor.TryGetTarget(out var done) && done == loop) return;
        s_createdFor = new WeakReference<EngineLoop>(loop);
        var settings = AdsSettings.Load(Application.StreamingAssetsPath, Application.PersistentDataPath, environment);
        AdsMgr.ForgetInstance();
        AnalyticsMgr.ForgetInstance();
        Debug.Log(settings.Describe());

        var analyticsObject = new SceneObject(AnalyticsObjectName);
        var analytics = analyticsObject.AddComponent<AnalyticsMgr>();
        analytics.Sdk = new StatoraAnalytics(Path.Combine(Application.PersistentDataPath, StatoraAnalytics.FileName), settings.AnalyticsDependencyStatus);
        if (!settings.Enabled) return;

        var adsObject = new SceneObject(AdsObjectName);
        var ads = adsObject.AddComponent<AdsMgr>();
        ads.Sdk = new MedioraSdk(settings.Mediora);
        ads.Settings = settings;
        ads.CurrentStageId = currentStageId;
    }
}
