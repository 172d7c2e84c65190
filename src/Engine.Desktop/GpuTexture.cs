/*
 * Keeps raylib's texture in the engine texture's own NativeHandle, with NativeVersion noting which
 * Version of the pixels was last sent. Prepare compares these on each call and uploads, updates or
 * refilters only what differs. Release unloads the copy and resets both, so a later Prepare
 * uploads afresh.
 */
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture2D;

namespace Engine.Desktop;

/// <summary>The GPU copy of an engine texture, uploaded when first drawn and again whenever its pixels were applied.</summary>
internal sealed class GpuTexture
{
    private Raylib_cs.Texture2D _texture;
    private FilterMode _filter;

    private GpuTexture(Raylib_cs.Texture2D texture) => _texture = texture;

    /// <summary>The texture ready to draw: uploaded, current and filtered as the engine texture asks.</summary>
    public static Raylib_cs.Texture2D Prepare(EngineTexture source, List<EngineTexture> uploaded)
    {
        if (source.NativeHandle is not GpuTexture gpu)
        {
            gpu = new GpuTexture(Upload(source));
            gpu._filter = source.Filter;
            Raylib.SetTextureFilter(gpu._texture, Map(source.Filter));
            source.NativeHandle = gpu;
            source.NativeVersion = source.Version;
            // Reached only on a fresh upload, so later pixel or filter changes add no second
            // entry.
            uploaded.Add(source);
        }
        else if (source.NativeVersion != source.Version)
        {
            // Overwrites the texture in place at its uploaded size, so Pixels must still match
            // those dimensions.
            Raylib.UpdateTexture(gpu._texture, source.Pixels);
            source.NativeVersion = source.Version;
        }
        if (gpu._filter != source.Filter)
        {
            gpu._filter = source.Filter;
            Raylib.SetTextureFilter(gpu._texture, Map(source.Filter));
        }
        return gpu._texture;
    }

    /// <summary>
    /// Without a GPU copy this only resets the two fields.
    /// </summary>
    public static void Release(EngineTexture source)
    {
        if (source.NativeHandle is GpuTexture gpu) Raylib.UnloadTexture(gpu._texture);
        source.NativeHandle = null;
        source.NativeVersion = -1;
    }

    private static unsafe Raylib_cs.Texture2D Upload(EngineTexture source)
    {
        // The image borrows the managed array, pinned until the upload returns, so raylib must not
        // free it with UnloadImage.
        fixed (byte* pixels = source.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(image);
        }
    }

    private static TextureFilter Map(FilterMode mode) => mode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear;
}
