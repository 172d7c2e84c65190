namespace GamePlay.Ads.Sdk;

/// <summary>What a rewarded video earned.</summary>
public sealed record Reward(string Label, int Amount);
