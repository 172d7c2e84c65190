namespace GamePlay.Ads.Sdk;

/// <summary>Shortens secrets such as the SDK key to a form that can be shown or logged.</summary>
public static class SecretMask
{
    /// <summary>Below this length even two characters at each end would tell too much of the secret.</summary>
    private const int ShortestWithEnds = 12;

    /// <summary>
    /// The first and last two characters around eight asterisks; shorter values become eight asterisks. The
    /// asterisks never tell the secret's length.
    /// </summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(empty)";
        if (secret.Length < ShortestWithEnds) return "********";
        return $"{secret[..2]}********{secret[^2..]}";
    }
}
