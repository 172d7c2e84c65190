using System.Globalization;

namespace GamePlay.Puzzle;

/// <summary>A range of minimum move counts, both ends included; <see cref="Max"/> is <see cref="int.MaxValue"/> for a band open upwards.</summary>
public readonly record struct DifficultyBand
{
    /// <summary>The least minimum a layout made to order can be asked for: below it a layout is no puzzle.</summary>
    public const int LeastMin = 1;

    public DifficultyBand(int min, int max = int.MaxValue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(min, LeastMin);
        ArgumentOutOfRangeException.ThrowIfLessThan(max, min);
        Min = min;
        Max = max;
    }

    public int Min { get; }

    public int Max { get; }

    /// <summary>The bands the player picks from, easiest first: 10–19, 20–39, 40–69, 70–99, 100 and more.</summary>
    public static IReadOnlyList<DifficultyBand> Offered => [new(10, 19), new(20, 39), new(40, 69), new(70, 99), new(100)];

    public bool Contains(int minimum) => minimum >= Min && minimum <= Max;

    /// <summary>"10-19", or "100+" for a band open upwards.</summary>
    public override string ToString()
        => Max == int.MaxValue ? Min.ToString(CultureInfo.InvariantCulture) + "+" : $"{Min.ToString(CultureInfo.InvariantCulture)}-{Max.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>Reads "MIN-MAX" or "MIN+" (whole numbers, MIN at least <see cref="LeastMin"/>, MAX not below MIN).</summary>
    public static bool TryParse(string? text, out DifficultyBand band)
    {
        band = default;
        if (string.IsNullOrEmpty(text)) return false;
        int min, max;
        if (text.EndsWith('+'))
        {
            max = int.MaxValue;
            if (!int.TryParse(text.AsSpan(0, text.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out min)) return false;
        }
        else
        {
            var dash = text.IndexOf('-', StringComparison.Ordinal);
            if (dash < 0
                || !int.TryParse(text.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out min)
                || !int.TryParse(text.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out max)) return false;
        }
        if (min < LeastMin || max < min) return false;
        band = new DifficultyBand(min, max);
        return true;
    }
}
