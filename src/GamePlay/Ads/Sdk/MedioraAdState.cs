namespace GamePlay.Ads.Sdk;

/// <summary>Where a full-screen ad unit is in its cycle.</summary>
public enum MedioraAdState
{
    /// <summary>Nothing loaded or loading: never loaded, or its ad was used.</summary>
    Idle,
    Loading,
    Ready,
    Failed,
    Showing,
}
