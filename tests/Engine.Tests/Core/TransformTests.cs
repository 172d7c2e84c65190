/*
 * Checks that Transform's position, rotation and scale agree with one another through a parent
 * hierarchy, and that reparenting either keeps the world placement or the local one. World
 * directions are measured by transforming a unit point and subtracting the object's position,
 * which gives a reference independent of the Rotation property.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Hosting;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Compares by distance because rotations built from sines and cosines leave small rounding
    /// errors that exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_rotation_matches_the_matrix_of_the_hierarchy()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var child = new SceneObject("C", parent).Transform;
        // Two quarter turns about different axes give different results when swapped, so a wrong
        // multiplication order shows. The child's turn takes Z to X, and the parent's turn about X
        // leaves it there: (1, 0, 0). In the other order the result would be (0, -1, 0).
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        var viaMatrix = child.TransformPoint(Vector3.UnitZ) - child.Position;
        Near(viaMatrix, child.Forward);

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        // Sets the world rotation under a rotated parent, so the parent's turn has to be taken out
        // of the stored local rotation. Otherwise the X axis would be turned twice.
        child.Rotation = wanted;
        Near(Vector3.Transform(Vector3.UnitX, wanted), child.TransformPoint(Vector3.UnitX) - child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_when_asked()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(3, 4, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var obj = new SceneObject("A").Transform;
        obj.LocalPosition = new Vector3(1, 1, 0);
        obj.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f);

        // By default the world placement stays, so the local values are recomputed: (1, 1) - (3,
        // 4) = (-2, -3), turned back by 90 degrees is (-3, 2), and divided by the scale 2 is
        // (-1.5, 1).
        obj.SetParent(parent);

        Near(new Vector3(1, 1, 0), obj.Position);
        Near(Vector3.Transform(Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f)), obj.TransformPoint(Vector3.UnitX) - obj.Position);
        Near(new Vector3(1, 1, 1), obj.LossyScale);

        // Now the local values are kept instead, so the position computed for the old parent,
        // (-1.5, 1, 0), remains and the object moves in the world.
        obj.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-1.5f, 1f, 0), obj.LocalPosition);
    }

    [Fact]
    public void An_object_cannot_become_the_child_of_its_descendant()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B", a.Transform);
        // Accepting this would close a loop between A and B. The message names the object being
        // moved, not the intended parent.
        var ex = Assert.Throws<ArgumentException>(() => a.Transform.SetParent(b.Transform));
        Assert.Contains("'A'", ex.Message);
    }
}
