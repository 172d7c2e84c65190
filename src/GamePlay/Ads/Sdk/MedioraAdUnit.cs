namespace GamePlay.Ads.Sdk;

/// <summary>A full-screen ad unit as Mediora tracks it.</summary>
public sealed class MedioraAdUnit
{
    internal MedioraAdUnit(string id, AdFormat format)
    {
        Id = id;
        Format = format;
    }

    public string Id { get; }
    public AdFormat Format { get; }
    public MedioraAdState State { get; internal set; }

    /// <summary>Load requests made for this unit, including those ignored while it was loading or loaded.</summary>
    public int LoadRequests { get; internal set; }

    /// <summary>Loads that failed in a row; a successful load resets it.</summary>
    public int ConsecutiveFailures { get; internal set; }

    /// <summary>The loaded ad, while the unit is ready or showing.</summary>
    public AdInfo? Ad { get; internal set; }
}
