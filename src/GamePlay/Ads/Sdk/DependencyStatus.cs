namespace GamePlay.Ads.Sdk;

/// <summary>The outcome of the Statora dependency check; every value but <see cref="Available"/> names why the SDK cannot run.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}
