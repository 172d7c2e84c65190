/*
 * Passes ad outcomes from the SDK to subscribers such as MediationAds, which adds its handlers
 * before its first load. Outside code can only subscribe; the internal Raise methods fire the
 * events. Handlers run synchronously in subscription order, so one that throws stops the later
 * ones and the exception reaches the raiser.
 */
namespace GamePlay.Ads.Sdk;

/// <summary>The events Mediora raises for the ads of one full-screen format, always on the main thread.</summary>
public class MedioraAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    /// <summary>
    /// Carries no AdInfo, unlike a display failure, which concerns an ad already loaded.
    /// </summary>
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    /// <summary>
    /// With no subscribers the null-conditional call does nothing, as in the other Raise methods.
    /// </summary>
    internal void RaiseLoaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void RaiseLoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void RaiseDisplayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal void RaiseDisplayFailed(string id, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);
    internal void RaiseClicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void RaiseHidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal void RaiseRevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
}
