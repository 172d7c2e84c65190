namespace GamePlay.Ads.Sdk;

/// <summary>Shortens secrets such as the SDK key to a form that can be shown or logged.</summary>
public static class SecretMask
{
    /// <summary>The first and last four characters around eight asterisks; shorter values become all asterisks.</summary>
    public static string Mask(string? secret)
    {
        if (string.IsNullOrEmpty(secret)) return "(empty)";
        if (secret.Length < 16) return new string('*', secret.Length);
        return $"{secret[..4]}********{secret[^4..]}";
    }
}
