using System.Collections;
using Engine.Core;
using Engine.Platform;
using GamePlay.Ads.Sdk;

namespace GamePlay.Ads;

/// <summary>
/// Reports named events with string parameters, and user properties, to the Statora analytics SDK. It starts
/// the SDK only on phones (Android and iPhone); elsewhere, and on phones until the SDK's dependency check has
/// finished, events are dropped rather than queued. Main thread only.
/// </summary>
public sealed class AnalyticsMgr : Behaviour
{
#pragma warning disable IDE1006 // names the design documents give these members
    private static AnalyticsMgr? mInstance;
#pragma warning restore IDE1006
    private StatoraAnalytics? _sdk;

    /// <summary>True once the SDK's dependency check has finished, whatever it found.</summary>
    public bool initialized;

    /// <summary>The current event's parameters, reused for every event.</summary>
    public readonly Dictionary<string, string> para = new(StringComparer.Ordinal);

    /// <summary>The parameters handed to the SDK, reused for every event.</summary>
    public readonly List<Parameter> parameters = new();

    /// <summary>The running analytics manager, set when it starts.</summary>
    public static AnalyticsMgr Instance => mInstance
        ?? throw new InvalidOperationException("AnalyticsMgr has not started yet; AdsBootstrap.EnsureCreated() creates it with the main menu.");

    /// <summary>The analytics SDK this manager reports to, set by whoever creates the manager.</summary>
    public StatoraAnalytics Sdk
    {
        get => _sdk ?? throw new InvalidOperationException($"AnalyticsMgr on '{Name}' has no analytics SDK; set Sdk before its first frame.");
        set => _sdk = value;
    }

    internal static void ForgetInstance() => mInstance = null;

    protected override void Start()
    {
        mInstance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    public void Init()
    {
        if (Application.Platform is not (RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)) return;
        InitAnalyticsSdk();
        OnInitialized();
    }

    public void InitAnalyticsSdk()
    {
        var sdk = Sdk;
        sdk.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            var status = task.Result;
            if (status != DependencyStatus.Available)
            {
                Debug.LogError(string.Format("Could not resolve all Statora dependencies: {0}", status));
            }
            else
            {
                Debug.Log("Statora is ready");
                sdk.SetAnalyticsCollectionEnabled(true);
            }
            initialized = true;
        });
    }

    /// <summary>Sends "app_start" as soon as the dependency check has finished.</summary>
    public void OnInitialized() => StartCoroutine(LogStartWhenInitialized());

    /// <summary>Sends an event; pairs with an empty name are skipped, and a later pair overrides an earlier one of the same name.</summary>
    public void LogEvent(string key, params (string, string)[] keyValues)
    {
        para.Clear();
        foreach (var (name, value) in keyValues)
        {
            if (!string.IsNullOrEmpty(name)) para[name] = value;
        }
        logEvent(key, para);
    }

    /// <summary>Hands an event to the SDK once it is initialised; before that the event is dropped.</summary>
    public void logEvent(string key, Dictionary<string, string> para)
    {
        parameters.Clear();
        foreach (var (name, value) in para) parameters.Add(new Parameter(name, value));
        if (initialized) Sdk.LogEvent(key, parameters.ToArray());
    }

    public void LogUserProperty((string, string) val)
    {
        if (initialized) Sdk.SetUserProperty(val.Item1, val.Item2);
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    private IEnumerator LogStartWhenInitialized()
    {
        yield return new WaitUntil(() => initialized);
        LogEvent("app_start");
    }
}
