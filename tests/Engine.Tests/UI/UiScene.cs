using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>The engine fixture with one canvas, and helpers that build UI elements on it.</summary>
internal sealed class UiScene : EngineFixture
{
    public UiScene(int width = 1080, int height = 1920) : base(new EngineOptions(), width, height)
    {
        CanvasObject = new SceneObject("Canvas", rectTransform: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public SceneObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => CanvasObject.RectTransform;

    public IReadOnlyList<DrawCommand> Drawn()
    {
        var list = Host.Backend.LastDrawList ?? throw new InvalidOperationException("No frame has been drawn yet.");
        return list.Commands.ToArray();
    }

    /// <summary>An image of a fixed size placed at an anchor of its parent.</summary>
    public Image AddImage(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = new SceneObject(name, parent ?? Root, rectTransform: true);
        obj.RectTransform.Place(anchor, position, size);
        var image = obj.AddComponent<Image>();
        if (color is { } c) image.Color = c;
        return image;
    }

    /// <summary>A button with an image, counting its clicks.</summary>
    public Button AddButton(string name, Transform? parent, Vector2 anchor, Vector2 position, Vector2 size, List<string> clicks)
    {
        var image = AddImage(name, parent, anchor, position, size);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The centre of an element on the screen, in input space (origin bottom left).</summary>
    public static Vector2 Centre(Component c) => c.SceneObject.RectTransform.GetScreenRect().Center;
}
