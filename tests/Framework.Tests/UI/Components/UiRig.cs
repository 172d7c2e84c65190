using System.Numerics;
using Engine.Core;
using Engine.UI;
using Framework.UI.Components;

namespace Framework.Tests.Components;

/// <summary>The engine fixture of 1080 × 1920 with one canvas at scale 1 and the components' resources registered.</summary>
internal sealed class UiRig : EngineFixture
{
    public UiRig(float frameDelta = 0.05f)
    {
        Host.FrameDelta = frameDelta;
        ComponentResources.Register(Host.Loop.Resources);
        Canvas = new SceneObject("canvas", rectTransform: true).AddComponent<Canvas>();
    }

    public Canvas Canvas { get; }

    /// <summary>The screen centre, where every element made by <see cref="Element"/> sits by default.</summary>
    public static Vector2 Centre => new(540, 960);

    /// <summary>An object under <paramref name="parent"/> (the canvas by default) of a size, centred on its parent.</summary>
    public SceneObject Element(string name, Vector2 size, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Transform, rectTransform: true);
        obj.RectTransform.SizeDelta = size;
        return obj;
    }

    public void Press(Vector2 at)
    {
        Host.PointerDown(at);
        Host.Step();
    }

    public void Release(Vector2 at)
    {
        Host.PointerUp(at);
        Host.Step();
    }
}
