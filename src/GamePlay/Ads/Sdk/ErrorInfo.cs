namespace GamePlay.Ads.Sdk;

/// <summary>Why Mediora could not load or show an ad; its text form is the record's.</summary>
public sealed record ErrorInfo(int Code, string Message, string AdUnitIdentifier);
