namespace GamePlay.Ads.Sdk;

/// <summary>What Mediora reports about itself once it is initialised.</summary>
public sealed record SdkConfiguration(string SdkVersion, string CountryCode);
