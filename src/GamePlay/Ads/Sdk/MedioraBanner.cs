/*
 * Holds one banner's state: unit and position are fixed at construction, while colour, visibility
 * and extra parameters can change later, but only from inside the assembly.
 */
using Engine.Core;

namespace GamePlay.Ads.Sdk;

/// <summary>The banner Mediora draws over every screen once it is created and shown.</summary>
public sealed class MedioraBanner
{
    private readonly Dictionary<string, string> _extraParameters = new(StringComparer.Ordinal);

    internal MedioraBanner(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }
    public BannerPosition Position { get; }
    public Color BackgroundColor { get; internal set; } = Color.Black;
    /// <summary>
    /// Starts false, so creating a banner does not by itself mark it visible.
    /// </summary>
    public bool IsVisible { get; internal set; }
    public IReadOnlyDictionary<string, string> ExtraParameters => _extraParameters;

    /// <summary>
    /// Setting a key again replaces its value; keys differ by case.
    /// </summary>
    internal void SetExtraParameter(string key, string value) => _extraParameters[key] = value;
}
