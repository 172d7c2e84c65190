namespace Engine.UI;

/// <summary>A UI component that the event system tells about the pointer (see <see cref="OnBeginDrag"/>); it bubbles to the nearest ancestor that has one.</summary>
public interface IBeginDragHandler
{
    /// <summary>The pointer held down over the element moved past the drag threshold.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
