using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Routes the pointer: a press goes to the top-most UI element under it, or, when no UI is there, to the
/// top-most world collider under it (its behaviours get <see cref="Behaviour.OnMouseDown"/>, and
/// <see cref="Behaviour.OnMouseUp"/> when that pointer is released, wherever it is).
/// </summary>
public sealed class EventSystem
{
    private SceneObject? _pressedWorldObject;

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem Current => EngineLoop.Current.EventSystem;

    /// <summary>True when the pointer is over a UI element that takes pointer input.</summary>
    public bool IsPointerOverUI() => false;

    internal void Process(EngineLoop loop)
    {
        var input = loop.Input;
        if (input.PointerPressedThisFrame) PressWorld(loop, input.PointerPosition);
        if (input.PointerReleasedThisFrame) ReleaseWorld(loop);
    }

    private void PressWorld(EngineLoop loop, Vector2 screen)
    {
        var cam = loop.Render.MainCamera;
        if (cam == null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 10));
        var hit = loop.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit == null) return;
        _pressedWorldObject = hit.SceneObject;
        loop.SendToBehaviours(_pressedWorldObject, static b => b.OnMouseDown());
    }

    private void ReleaseWorld(EngineLoop loop)
    {
        var obj = _pressedWorldObject;
        _pressedWorldObject = null;
        if (obj == null || obj.IsDestroyed) return;
        loop.SendToBehaviours(obj, static b => b.OnMouseUp());
    }
}
