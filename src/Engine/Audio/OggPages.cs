using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Checks the pages of an Ogg file (their structure and checksums) without decoding them, to find where damage
/// starts: the decoder itself passes over a damaged page and ends the stream there as if it were complete.
/// </summary>
internal static class OggPages
{
    private static readonly uint[] CrcTable = MakeTable();

    /// <summary>The frame count at the end of the last sound page before the first damaged one; null when every page is sound.</summary>
    public static long? SoundFramesBeforeDamage(ReadOnlySpan<byte> file)
    {
        long granule = 0;
        var at = 0;
        while (at < file.Length)
        {
            if (file.Length - at < 27 || !file.Slice(at, 4).SequenceEqual("OggS"u8)) return granule;
            var segments = file[at + 26];
            var headerLength = 27 + segments;
            if (file.Length - at < headerLength) return granule;
            var bodyLength = 0;
            for (var i = 0; i < segments; i++) bodyLength += file[at + 27 + i];
            if (file.Length - at < headerLength + bodyLength) return granule;
            var page = file.Slice(at, headerLength + bodyLength);
            if (Crc(page) != BinaryPrimitives.ReadUInt32LittleEndian(page[22..])) return granule;
            var position = BinaryPrimitives.ReadInt64LittleEndian(page[6..]);
            // A page on which no packet ends carries -1.
            if (position >= 0) granule = position;
            at += page.Length;
        }
        return null;
    }

    private static uint Crc(ReadOnlySpan<byte> page)
    {
        uint crc = 0;
        for (var i = 0; i < page.Length; i++)
        {
            // The checksum field itself counts as zeros.
            var b = i is >= 22 and < 26 ? (byte)0 : page[i];
            crc = (crc << 8) ^ CrcTable[(byte)(crc >> 24) ^ b];
        }
        return crc;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var r = i << 24;
            for (var k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            table[i] = r;
        }
        return table;
    }
}
