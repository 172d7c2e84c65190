using Engine.Core;
using Engine.Rendering;

namespace GamePlay.Screens;

/// <summary>Sizes an object once, at start, by its distance in front of the camera.</summary>
public sealed class ScaleRelativeToCamera : Behaviour
{
    public Camera? cam;
    public float objectScale = 1f;
    [NonSerialized] public Vector3 initialScale;

    protected override void Start()
    {
        initialScale = Transform.LocalScale;
        cam ??= Camera.Main;
        if (cam == null) return;
        var forward = cam.Transform.Forward;
        var d = Vector3.Dot(Transform.Position - cam.Transform.Position, forward);
        Transform.LocalScale = initialScale * d * objectScale;
    }
}
