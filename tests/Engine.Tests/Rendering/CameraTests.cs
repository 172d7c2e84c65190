/*
 * Checks the orthographic camera's mapping between screen and world, and the choice of the main
 * camera. Each test creates its own engine, since the mapping depends on the screen size, and
 * disposes it at the end.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tests.Hosting;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Screen_and_world_points_map_both_ways(int width, int height)
    {
        using var engine = new TestEngine(width, height);
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        obj.Transform.Position = new Vector3(2, -1, -10);
        var cam = obj.AddComponent<Camera>();
        cam.OrthographicSize = 4;
        // OrthographicSize is half the visible height; the width follows the aspect ratio. At 1080
        // by 1920 the half width is 4 × 1080 / 1920 = 2.25, so the view runs from (-0.25, -5) to
        // (4.25, 3), at 1920 / 8 = 240 pixels per unit.
        var halfWidth = 4f * width / height;

        Assert.Same(cam, Camera.Main);
        // The z of 10 is the distance in front of the camera, which puts the result at world z =
        // -10 + 10 = 0.
        Near(new Vector3(2, -1, 0), cam.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10)));
        Near(new Vector3(2 - halfWidth, -5, 0), cam.ScreenToWorldPoint(new Vector3(0, 0, 10)));
        Near(new Vector3(2 + halfWidth, 3, 0), cam.ScreenToWorldPoint(new Vector3(width, height, 10)));
        Assert.Equal(height / 8f, cam.PixelsPerUnit, 3);

        foreach (var screen in new[] { new Vector3(10, 20, 10), new Vector3(width - 1, 3, 10), new Vector3(width / 3f, height * 0.9f, 10) })
            Near(screen, cam.WorldToScreenPoint(cam.ScreenToWorldPoint(screen)));
        var world = new Vector3(3.25f, 0.5f, 0);
        Near(world, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world)));
    }

    [Fact]
    public void The_MainCamera_is_the_enabled_one_tagged_MainCamera_else_the_first_enabled()
    {
        using var engine = new TestEngine();
        var first = new SceneObject("First").AddComponent<Camera>();
        var tagged = new SceneObject("Tagged") { Tag = "MainCamera" }.AddComponent<Camera>();
        tagged.SceneObject.Tag = "MainCamera";

        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.SceneObject.SetActive(false);
        // The tagged camera is still disabled here, so deactivating the other one's object leaves
        // no candidate.
        Assert.Null(Camera.Main);
    }
}
