namespace GamePlay.Ads.Sdk;

/// <summary>One named string value of a Statora event.</summary>
public readonly record struct Parameter(string Name, string Value);
