using Engine.Rendering;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Desktop.Graphics;

/// <summary>The GPU copy of an engine texture, uploaded when first drawn and again whenever its pixels were applied.</summary>
internal sealed unsafe class GpuTexture
{
    private FilterMode _filter;

    private GpuTexture(uint id) => Id = id;

    public uint Id { get; private set; }

    /// <summary>The texture ready to draw: uploaded, current and filtered as the engine texture asks.</summary>
    public static GpuTexture Prepare(EngineTexture source, List<EngineTexture> uploaded, QuadBatch batch)
    {
        if (source.NativeHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture(Gl.NewTexture());
            Gl.BindTexture(Gl.Texture2D, gpu.Id);
            Gl.PixelStorei(Gl.UnpackAlignment, 1);
            fixed (byte* p = source.Pixels) Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, source.Width, source.Height, 0, Gl.Rgba, Gl.UnsignedByte, p);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.Repeat);
            Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.Repeat);
            SetFilter(source.Filter);
            Gl.BindTexture(Gl.Texture2D, 0);
            gpu._filter = source.Filter;
            source.NativeHandle = gpu;
            source.NativeVersion = source.Version;
            uploaded.Add(source);
        }
        else if (source.NativeVersion != source.Version)
        {
            batch.Forget(gpu.Id);
            Gl.BindTexture(Gl.Texture2D, gpu.Id);
            Gl.PixelStorei(Gl.UnpackAlignment, 1);
            fixed (byte* p = source.Pixels) Gl.TexSubImage2D(Gl.Texture2D, 0, 0, 0, source.Width, source.Height, Gl.Rgba, Gl.UnsignedByte, p);
            Gl.BindTexture(Gl.Texture2D, 0);
            source.NativeVersion = source.Version;
        }
        if (gpu._filter != source.Filter)
        {
            batch.Forget(gpu.Id);
            gpu._filter = source.Filter;
            Gl.BindTexture(Gl.Texture2D, gpu.Id);
            SetFilter(source.Filter);
            Gl.BindTexture(Gl.Texture2D, 0);
        }
        return gpu;
    }

    public static void Release(EngineTexture source)
    {
        if (source.NativeHandle is GpuTexture gpu && gpu.Id != 0)
        {
            Gl.DeleteTexture(gpu.Id);
            gpu.Id = 0;
        }
        source.NativeHandle = null;
        source.NativeVersion = -1;
    }

    /// <summary>A one-pixel white texture: plain rectangles and shapes draw with it, so they share the textured batch.</summary>
    public static uint White()
    {
        var id = Gl.NewTexture();
        uint white = 0xFFFFFFFF;
        Gl.BindTexture(Gl.Texture2D, id);
        Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.Rgba8, 1, 1, 0, Gl.Rgba, Gl.UnsignedByte, &white);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.Nearest);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Nearest);
        Gl.BindTexture(Gl.Texture2D, 0);
        return id;
    }

    /// <summary>
    /// Uploads an image of one coverage byte a pixel, rows top first, with its mipmap chain (made on the CPU: a
    /// software GL builds it many times slower), filtered trilinearly. The texture reads as white whose alpha is the
    /// coverage, so a one-channel texture draws as text.
    /// </summary>
    public static uint Coverage(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var id = Gl.NewTexture();
        Gl.BindTexture(Gl.Texture2D, id);
        Gl.PixelStorei(Gl.UnpackAlignment, 1);
        fixed (byte* p = pixels) Gl.TexImage2D(Gl.Texture2D, 0, (int)Gl.R8, width, height, 0, Gl.Red, Gl.UnsignedByte, p);
        // The smaller levels are made from the image itself, which is not copied for the largest.
        var level = pixels;
        var w = width;
        var h = height;
        var levels = 0;
        while (w > 1 || h > 1)
        {
            var next = Halve(level, w, h);
            level = next;
            (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            levels++;
            fixed (byte* p = next) Gl.TexImage2D(Gl.Texture2D, levels, (int)Gl.R8, w, h, 0, Gl.Red, Gl.UnsignedByte, p);
        }
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMaxLevel, levels);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, Gl.LinearMipmapLinear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, Gl.Linear);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapS, Gl.Repeat);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureWrapT, Gl.Repeat);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleR, (int)Gl.One);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleG, (int)Gl.One);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleB, (int)Gl.One);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureSwizzleA, (int)Gl.Red);
        Gl.BindTexture(Gl.Texture2D, 0);
        return id;
    }

    /// <summary>The next smaller mipmap level: each pixel the mean of the two by two it covers (one where a side is odd at the edge).</summary>
    internal static byte[] Halve(ReadOnlySpan<byte> level, int width, int height)
    {
        var w = Math.Max(1, width / 2);
        var h = Math.Max(1, height / 2);
        var next = new byte[w * h];
        for (var y = 0; y < h; y++)
        {
            var y0 = Math.Min(2 * y, height - 1);
            var y1 = Math.Min(2 * y + 1, height - 1);
            for (var x = 0; x < w; x++)
            {
                var x0 = Math.Min(2 * x, width - 1);
                var x1 = Math.Min(2 * x + 1, width - 1);
                var sum = level[y0 * width + x0] + level[y0 * width + x1] + level[y1 * width + x0] + level[y1 * width + x1];
                next[y * w + x] = (byte)((sum + 2) / 4);
            }
        }
        return next;
    }

    private static void SetFilter(FilterMode mode)
    {
        var filter = mode == FilterMode.Point ? Gl.Nearest : Gl.Linear;
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMinFilter, filter);
        Gl.TexParameteri(Gl.Texture2D, Gl.TextureMagFilter, filter);
    }
}
