/*
 * Answers whether one object sits below another, and compares rectangles once ToScreen has
 * projected world corners into the screen pixels the tolerances are in.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace GamePlay.Tests.Support;

/// <summary>What the layout tests ask of rectangles on the screen, with half a pixel of rounding allowed.</summary>
internal static class ScreenRects
{
    public static bool IsUnder(SceneObject obj, SceneObject root)
    {
        // The walk starts at obj itself, so an object counts as under itself.
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.SceneObject == root) return true;
        return false;
    }

    public static Rect ToScreen(Camera camera, Rect world)
    {
        var min = camera.WorldToScreenPoint(new Vector3(world.XMin, world.YMin, 0));
        var max = camera.WorldToScreenPoint(new Vector3(world.XMax, world.YMax, 0));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    public static bool Inside(Rect r, Rect outer) => r.XMin >= outer.XMin - 0.5f && r.YMin >= outer.YMin - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Sharing half a pixel or less on either axis is touching: x ranges 0 to 100 and 99.6 to 200
    /// share 0.4, so false.
    /// </summary>
    public static bool Overlap(Rect a, Rect b) => MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > 0.5f;
}
