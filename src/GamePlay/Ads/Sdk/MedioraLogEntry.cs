using System.Globalization;

namespace GamePlay.Ads.Sdk;

/// <summary>One line of Mediora's recent history, stamped with the game time it happened at.</summary>
public sealed record MedioraLogEntry(float Time, MedioraEventKind Kind, string? AdUnitId, string? Detail)
{
    public override string ToString()
    {
        var text = string.Create(CultureInfo.InvariantCulture, $"{Time,8:0.00} s  {Kind}");
        if (AdUnitId != null) text += "  " + AdUnitId;
        if (Detail != null) text += "  " + Detail;
        return text;
    }
}
