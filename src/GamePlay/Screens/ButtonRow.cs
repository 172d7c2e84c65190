using Engine.Core;
using Engine.UI;

namespace GamePlay.Screens;

/// <summary>
/// Spaces the active children of its object in one centred row by their count: each as wide as
/// <see cref="buttonSize"/> allows within the row's width, <see cref="spacing"/> apart. A button added to the row
/// is one more child; the row rearranges when its width or its count of shown children changes.
/// </summary>
public sealed class ButtonRow : Behaviour
{
    public Vector2 buttonSize = new(280, 110);
    public float spacing = 60;

    [NonSerialized] private readonly List<RectTransform> _shown = new();
    [NonSerialized] private (float Width, float Height, int Count) _arranged = (-1, -1, -1);

    protected override void LateUpdate() => Arrange();

    /// <summary>Places the shown children unless they are already placed for the row's size.</summary>
    public void Arrange()
    {
        _shown.Clear();
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf && child is RectTransform rt) _shown.Add(rt);
        var rect = SceneObject.RectTransform.Rect;
        var state = (rect.Width, rect.Height, _shown.Count);
        if (state == _arranged || _shown.Count == 0) return;
        _arranged = state;
        var n = _shown.Count;
        var width = MathF.Min(buttonSize.X, (rect.Width - spacing * (n - 1)) / n);
        var height = MathF.Min(buttonSize.Y, rect.Height);
        var x = -(width * n + spacing * (n - 1)) / 2 + width / 2;
        foreach (var rt in _shown)
        {
            rt.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(width, height));
            x += width + spacing;
        }
    }
}
