using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z. The main camera (the first enabled one tagged "MainCamera",
/// else the first enabled camera) fills the screen with its background colour and shows the world sprites.
/// </summary>
public sealed class Camera : Behaviour
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(49 / 255f, 77 / 255f, 121 / 255f);

    /// <summary>The main camera, or null when the scene has none.</summary>
    public static Camera? Main => EngineLoop.TryGetCurrent(out var loop) ? loop.Render.MainCamera : null;

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A camera's aspect is read from the camera, as its size is; every camera shows the one screen.")]
    public float Aspect => (float)Screen.Width / Math.Max(1, Screen.Height);

    /// <summary>Maps a screen point (pixels, origin bottom left; z the distance in front of the camera) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pos = Transform.Position;
        var h = OrthographicSize * 2;
        var w = h * Aspect;
        return new Vector3(
            pos.X + (screen.X / Math.Max(1, Screen.Width) - 0.5f) * w,
            pos.Y + (screen.Y / Math.Max(1, Screen.Height) - 0.5f) * h,
            pos.Z + screen.Z);
    }

    /// <summary>Maps a world point to the screen (pixels, origin bottom left; z its distance in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pos = Transform.Position;
        var h = OrthographicSize * 2;
        var w = h * Aspect;
        return new Vector3(
            ((world.X - pos.X) / w + 0.5f) * Screen.Width,
            ((world.Y - pos.Y) / h + 0.5f) * Screen.Height,
            world.Z - pos.Z);
    }

    /// <summary>
    /// Sizes and moves the camera so that a world rectangle shows as large as it can inside a region of the
    /// screen (pixels, origin bottom left), centred in it; the camera keeps its depth.
    /// </summary>
    public void Fit(Rect world, Rect screenRegion)
    {
        var (size, centre) = FitFor(world, screenRegion, Screen.Width, Screen.Height);
        OrthographicSize = size;
        Transform.Position = new Vector3(centre, Transform.Position.Z);
    }

    /// <summary>The orthographic size and camera centre that <see cref="Fit"/> sets, for a screen of the given size.</summary>
    public static (float Size, Vector2 Centre) FitFor(Rect world, Rect screenRegion, int screenWidth, int screenHeight)
    {
        if (world.Width <= 0 || world.Height <= 0 || screenRegion.Width <= 0 || screenRegion.Height <= 0 || screenHeight <= 0)
            throw new ArgumentException($"Cannot fit the world rectangle {world} into the screen region {screenRegion} of a {screenWidth} × {screenHeight} screen; both need a positive size.");
        var pixelsPerUnit = MathF.Min(screenRegion.Width / world.Width, screenRegion.Height / world.Height);
        var offset = (screenRegion.Center - new Vector2(screenWidth / 2f, screenHeight / 2f)) / pixelsPerUnit;
        return (screenHeight / (2 * pixelsPerUnit), world.Center - offset);
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / (OrthographicSize * 2);

    protected internal override void OnEnable() => EngineLoop.Current.Render.Add(this);

    protected internal override void OnDisable() => EngineLoop.Current.Render.Remove(this);
}
