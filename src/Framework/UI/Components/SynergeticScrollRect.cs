using Engine.UI;

namespace Framework.UI.Components;

/// <summary>A scroll view inside another that hands each of its drags on to the outer one as well, so that both move.</summary>
public class SynergeticScrollRect : ScrollRect
{
    private ScrollRect? _fatherScrollRect;

    public ScrollRect? FatherScrollRect => _fatherScrollRect;

    public void SetFatherScrollRect(ScrollRect? scroll) => _fatherScrollRect = scroll;

    public override void OnBeginDrag(PointerEventData eventData)
    {
        base.OnBeginDrag(eventData);
        _fatherScrollRect?.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        _fatherScrollRect?.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        _fatherScrollRect?.OnEndDrag(eventData);
    }
}
