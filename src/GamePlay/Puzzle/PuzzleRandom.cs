namespace GamePlay.Puzzle;

/// <summary>
/// The game's own pseudo-random numbers, SplitMix64: a fixed, published algorithm, so a sequence drawn from a seed is
/// the same on every machine and in every version of the game and of the runtime, which <see cref="Random"/> does not
/// promise; a seed names the same random layouts wherever it is used again.
/// </summary>
public sealed class PuzzleRandom(ulong seed)
{
    private ulong _state = seed;

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        _state += 0x9E37_79B9_7F4A_7C15UL;
        return Mix(_state);
    }

    /// <summary>A number from 0 to <paramref name="count"/> - 1, by multiplying the top 32 bits (no division, no bias worth a player's notice).</summary>
    public int Next(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return (int)((NextBits() >> 32) * (ulong)count >> 32);
    }

    /// <summary>SplitMix64's finaliser: scatters every input bit over the whole result.</summary>
    public static ulong Mix(ulong z)
    {
        z = (z ^ z >> 30) * 0xBF58_476D_1CE4_E5B9UL;
        z = (z ^ z >> 27) * 0x94D0_49BB_1331_11EBUL;
        return z ^ z >> 31;
    }
}
