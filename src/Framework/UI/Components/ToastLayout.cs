using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Framework.UI.Components;

/// <summary>Stacks the toast area's active children downwards from its top edge; a child whose layout element is ignored keeps its place.</summary>
public sealed class ToastLayout : Behaviour
{
    public float Spacing { get; set; } = 20f;

    protected override void LateUpdate()
    {
        var y = 0f;
        var parent = Transform;
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var obj = child.SceneObject;
            if (!obj.ActiveSelf || child is not RectTransform rect) continue;
            if (obj.GetComponent<LayoutElement>() is { IgnoreLayout: true }) continue;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
            rect.Pivot = new Vector2(0.5f, 1f);
            rect.AnchoredPosition = new Vector2(0, -y);
            y += rect.SizeDelta.Y + Spacing;
        }
    }
}
