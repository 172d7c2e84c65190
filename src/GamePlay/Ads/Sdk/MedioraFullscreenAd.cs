using Engine.Animation;
using Engine.Core;

namespace GamePlay.Ads.Sdk;

/// <summary>The interstitial or rewarded video on screen, until the player closes it.</summary>
public sealed class MedioraFullscreenAd
{
    internal MedioraFullscreenAd(MedioraAdUnit unit, AdInfo ad, string? placement, string? customData, float rewardDueAt)
    {
        Unit = unit;
        Ad = ad;
        Placement = placement;
        CustomData = customData;
        RewardDueAt = rewardDueAt;
    }

    public MedioraAdUnit Unit { get; }
    public AdInfo Ad { get; }
    public string? Placement { get; }
    public string? CustomData { get; }

    /// <summary>The game time at which a rewarded video earns its reward.</summary>
    public float RewardDueAt { get; }

    public bool IsRewarded => Unit.Format == AdFormat.Rewarded;
    public bool RewardEarned { get; internal set; }

    /// <summary>True once the displayed event went out; an ad cannot be closed before it was reported on screen.</summary>
    public bool DisplayReported { get; internal set; }

    /// <summary>Interstitials can be closed once displayed, rewarded videos once they earned their reward.</summary>
    public bool CanClose => DisplayReported && (!IsRewarded || RewardEarned);

    /// <summary>Game seconds until the reward; 0 once it is earned and for interstitials.</summary>
    public float SecondsToReward => IsRewarded && !RewardEarned ? MathF.Max(0, RewardDueAt - Time.TimeSinceStart) : 0;

    internal TimerHandle? RewardTimer { get; set; }
}
