namespace GamePlay.Ads.Sdk;

/// <summary>
/// How Mediora's simulated network answers: how long initialisation and loads take, how often loads and displays
/// fail, and how long a rewarded video plays before it earns its reward. All times are game seconds.
/// </summary>
public sealed record MedioraOptions
{
    /// <summary>Seconds from the first initialisation request to the SDK being initialised; null never initialises.</summary>
    public float? InitDelaySeconds { get; init; } = 1.5f;

    /// <summary>Seconds from a load request to its loaded or load-failed event.</summary>
    public float LoadLatencySeconds { get; init; } = 2f;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public double LoadFailureRate { get; init; } = 0.2;

    /// <summary>Share of shows of a loaded ad that fail to display, 0 to 1.</summary>
    public double DisplayFailureRate { get; init; } = 0.05;

    /// <summary>Seconds a rewarded video runs before its reward is earned and it can be closed.</summary>
    public float RewardCountdownSeconds { get; init; } = 5f;

    /// <summary>
    /// Whether a request for the mediation debugger opens its panel. Players' builds leave it off, so the panel
    /// that the ad manager asks for at every start does not cover the main menu; developers switch it on.
    /// </summary>
    public bool ShowDebugger { get; init; }

    /// <summary>Seed of the outcomes; null draws a new sequence every run.</summary>
    public int? Seed { get; init; }
}
