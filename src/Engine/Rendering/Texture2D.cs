using StbImageSharp;

namespace Engine.Rendering;

/// <summary>An RGBA8 image in memory; the backend uploads it to the GPU when it is first drawn or changed.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width} × {height}.");
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' of {width} × {height} needs {width * height * 4} bytes of RGBA, not {Pixels.Length}.", nameof(rgba));
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from top to bottom, four bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    /// <summary>Raised by <see cref="Apply"/> so the backend uploads the pixels again.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's handle for the uploaded copy.</summary>
    internal object? NativeHandle { get; set; }
    internal int NativeVersion { get; set; } = -1;

    public void Apply() => Version++;

    /// <summary>Decodes a PNG (or another format stb_image reads) into a texture.</summary>
    public static Texture2D Decode(byte[] data, string name)
    {
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex)
        {
            throw new InvalidDataException($"'{name}' is not a readable image: {ex.Message}", ex);
        }
        return new Texture2D(image.Width, image.Height, image.Data, name);
    }
}
