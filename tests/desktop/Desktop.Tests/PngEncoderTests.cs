/*
 * Writes random RGBA pixels to temporary files with PngEncoder and reads them back with
 * StbImageSharp, an independent decoder, so a mistake in the encoder cannot be cancelled out by a
 * matching one in the reader. Both ways of writing are covered, from a whole buffer and from a
 * callback that fills bands of rows.
 */
using Engine.Desktop.Graphics;
using StbImageSharp;

namespace Desktop.Tests;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(450, 800)]
    public void A_written_file_decodes_to_the_same_pixels(int width, int height)
    {
        var rgba = new byte[4 * width * height];
        // Seeded from the size, so a failing case fails again with the same pixels.
        var random = new Random(width * 1000 + height);
        random.NextBytes(rgba);
        var path = Path.Combine(Path.GetTempPath(), $"png-encoder-{Guid.NewGuid():N}.png");
        try
        {
            PngEncoder.Write(path, rgba, width, height);

            // Asking for four channels makes the decoded data line up byte for byte with the
            // source.
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal(rgba, image.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(450, 800)]
    [InlineData(1920, 37)]
    public void Rows_read_a_band_at_a_time_are_each_asked_for_once_and_decode_to_the_same_pixels(int width, int height)
    {
        var rgba = new byte[4 * width * height];
        new Random(width + height).NextBytes(rgba);
        var asked = new int[height];
        var path = Path.Combine(Path.GetTempPath(), $"png-encoder-{Guid.NewGuid():N}.png");
        try
        {
            // The encoder chooses the bands; the callback counts each row it is asked for and
            // copies 4 * width bytes per row.
            PngEncoder.Write(path, width, height, (top, rows, band) =>
            {
                for (var y = top; y < top + rows; y++) asked[y]++;
                rgba.AsSpan(4 * width * top, 4 * width * rows).CopyTo(band);
            });

            // Decoding alone would not reveal a row requested twice, so the counts are checked
            // separately.
            Assert.All(asked, n => Assert.Equal(1, n));
            var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.Equal(rgba, image.Data);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A 2 by 2 image needs 4 * 2 * 2 = 16 bytes, and 15 is one short.
    /// </summary>
    [Fact]
    public void Pixels_that_do_not_match_the_size_are_refused()
        => Assert.Throws<ArgumentException>(() => PngEncoder.Write(Path.Combine(Path.GetTempPath(), "never.png"), new byte[15], 2, 2));
}
