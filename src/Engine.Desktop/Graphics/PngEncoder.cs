using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Desktop.Graphics;

/// <summary>
/// Writes RGBA pixels as a PNG file, built for speed rather than size: rows unfiltered and deflated at the fastest
/// level. A screenshot is written while the player (or a test) waits for the program to exit, and the general
/// encoder's best compression took several times as long as the frame it saves. The pixels can come a band of rows
/// at a time and the compressed data goes to the file as it comes, so a screenshot needs no copy of the whole frame.
/// </summary>
internal static class PngEncoder
{
    /// <summary>How much of the compressed data one IDAT chunk holds; the file is written a chunk at a time.</summary>
    private const int ChunkBytes = 1 << 16;

    /// <summary>About how many bytes of pixels one band holds when the pixels are read a band at a time.</summary>
    private const int BandBytes = 1 << 16;

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Fills <paramref name="rgba"/> with <paramref name="rows"/> rows from row <paramref name="top"/> down, four bytes a pixel.</summary>
    public delegate void RowReader(int top, int rows, Span<byte> rgba);

    /// <summary>Writes <paramref name="rgba"/> (rows from top to bottom, four bytes a pixel) to <paramref name="path"/>.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != 4L * width * height)
            throw new ArgumentException($"{width} × {height} pixels need {4L * width * height} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        using var png = new Writer(path, width, height);
        png.Rows(rgba);
        png.Finish();
    }

    /// <summary>
    /// Writes a <paramref name="width"/> × <paramref name="height"/> image whose rows <paramref name="read"/> gives, a
    /// band of rows at a time from the top, each row asked for once.
    /// </summary>
    public static void Write(string path, int width, int height, RowReader read)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(read);
        var bandRows = Math.Clamp(BandBytes / (4 * width), 1, height);
        var band = new byte[4 * width * bandRows];
        using var png = new Writer(path, width, height);
        for (var top = 0; top < height; top += bandRows)
        {
            var rows = Math.Min(bandRows, height - top);
            var pixels = band.AsSpan(0, 4 * width * rows);
            read(top, rows, pixels);
            png.Rows(pixels);
        }
        png.Finish();
    }

    /// <summary>One file being written: the header, then rows deflated into IDAT chunks as they come, then the end.</summary>
    private sealed class Writer : IDisposable
    {
        private readonly FileStream _file;
        private readonly ChunkStream _data;
        private readonly ZLibStream _zlib;
        private readonly int _rowBytes;

        public Writer(string path, int width, int height)
        {
            _rowBytes = 4 * width;
            _file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            _file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            Span<byte> header = stackalloc byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            WriteChunk(_file, "IHDR"u8, header);
            _data = new ChunkStream(_file);
            _zlib = new ZLibStream(_data, CompressionLevel.Fastest, leaveOpen: true);
        }

        /// <summary>Whole rows, top to bottom.</summary>
        public void Rows(ReadOnlySpan<byte> rgba)
        {
            for (var at = 0; at < rgba.Length; at += _rowBytes)
            {
                _zlib.WriteByte(0); // no filter
                _zlib.Write(rgba.Slice(at, _rowBytes));
            }
        }

        public void Finish()
        {
            _zlib.Dispose();
            _data.Flush();
            WriteChunk(_file, "IEND"u8, []);
        }

        public void Dispose()
        {
            _zlib.Dispose();
            _file.Dispose();
        }
    }

    /// <summary>Compressed data gathered into IDAT chunks of <see cref="ChunkBytes"/>, each written to the file when full.</summary>
    private sealed class ChunkStream(Stream file) : Stream
    {
        private readonly byte[] _buffer = new byte[ChunkBytes];
        private int _count;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> bytes)
        {
            while (bytes.Length > 0)
            {
                var n = Math.Min(bytes.Length, _buffer.Length - _count);
                bytes[..n].CopyTo(_buffer.AsSpan(_count));
                _count += n;
                bytes = bytes[n..];
                if (_count == _buffer.Length) Flush();
            }
        }

        /// <summary>Writes what is gathered as one chunk (none when nothing is).</summary>
        public override void Flush()
        {
            if (_count == 0) return;
            WriteChunk(file, "IDAT"u8, _buffer.AsSpan(0, _count));
            _count = 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private static void WriteChunk(Stream to, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        to.Write(type);
        to.Write(data);
        var crc = Crc(Crc(0xFFFFFFFF, type), data) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
