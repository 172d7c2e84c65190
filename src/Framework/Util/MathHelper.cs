namespace Framework.Util;

/// <summary>Percentage choices.</summary>
public static class MathHelper
{
    /// <summary>A closed range of ints.</summary>
    public readonly struct MinAndMax
    {
        public readonly int min;
        public readonly int max;

        public MinAndMax(int min, int max)
        {
            this.min = min;
            this.max = max;
        }
    }

    /// <summary>
    /// An index chosen by percentage: entry i wins a draw from 1 to 100 that falls in its running range. Entries
    /// beyond a total of 100 never win; a total below 100 leaves some draws at -1.
    /// </summary>
    public static int GetRandomIndex(int[] muls) => IndexForDraw(muls, Random.Shared.Next(1, 101));

    /// <summary>The first range with min ≤ r ≤ max, so a shared boundary belongs to the earlier entry; -1 when none.</summary>
    internal static int IndexForDraw(int[] muls, int r)
    {
        var min = 0;
        for (var i = 0; i < muls.Length; i++)
        {
            var max = min + muls[i];
            if (min <= r && r <= max) return i;
            min = max;
        }
        return -1;
    }
}
