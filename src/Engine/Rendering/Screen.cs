using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>The size of the drawable area in pixels, from the backend.</summary>
public static class Screen
{
    public static int Width => EngineLoop.Current.Backend.ScreenWidth;

    public static int Height => EngineLoop.Current.Backend.ScreenHeight;
}
