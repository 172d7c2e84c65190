namespace GamePlay.Ads.Sdk;

/// <summary>The rewarded format's events: those of every full-screen format and the earned reward.</summary>
public sealed class MedioraRewardedAdEvents : MedioraAdEvents
{
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;

    internal void RaiseReceivedReward(string id, Reward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
}
