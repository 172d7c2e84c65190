using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// Creates the ad and analytics managers, and the SDKs under them, once per running engine: the main menu's
/// builder calls it every time the menu is built, and only the first call does anything.
/// </summary>
public static class AdsBootstrap
{
    public const string AdsObjectName = "AdsMgr";
    public const string AnalyticsObjectName = "AnalyticsMgr";

    private static EngineLoop? s_createdFor;

    /// <summary>Creates the persistent managers unless this engine has them already; call it from a scene builder.</summary>
    /// <param name="currentStageId">Reads the id of the current stage, for the "Level" of the ad events.</param>
    public static void EnsureCreated(Func<int> currentStageId)
    {
        ArgumentNullException.ThrowIfNull(currentStageId);
        if (s_createdFor == EngineLoop.Current) return;
        var settings = AdsSettings.Load(Application.PersistentDataPath, Environment.GetEnvironmentVariable);
        Create(settings, currentStageId);
    }

    /// <summary>Creates the managers with the given settings; the engine remembers that it has them.</summary>
    internal static void Create(AdsSettings settings, Func<int> currentStageId)
    {
        s_createdFor = EngineLoop.Current;
        AdsMgr.ForgetInstance();
        AnalyticsMgr.ForgetInstance();
        Debug.Log(settings.Describe());

        var analyticsObject = new SceneObject(AnalyticsObjectName);
        var analytics = analyticsObject.AddComponent<AnalyticsMgr>();
        analytics.Sdk = new StatoraAnalytics(Path.Combine(Application.PersistentDataPath, StatoraAnalytics.FileName), settings.AnalyticsDependencyStatus);

        var adsObject = new SceneObject(AdsObjectName);
        var ads = adsObject.AddComponent<AdsMgr>();
        ads.Sdk = new MedioraSdk(settings.Mediora);
        ads.Settings = settings;
        ads.CurrentStageId = currentStageId;
    }
}
