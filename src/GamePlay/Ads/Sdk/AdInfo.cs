namespace GamePlay.Ads.Sdk;

/// <summary>What Mediora tells about an ad it loaded or showed; its text form is the record's.</summary>
public sealed record AdInfo(string AdUnitIdentifier, AdFormat AdFormat, string NetworkName, string? Placement, double Revenue);
