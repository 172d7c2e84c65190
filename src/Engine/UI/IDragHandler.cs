namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnDrag"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IDragHandler
{
    /// <summary>The pointer moved during a drag of the element.</summary>
    void OnDrag(PointerEventData eventData);
}
