namespace Farm.Platform;

/// <summary>Called when a press moves past the drag threshold, on the first object up the hierarchy with an <see cref="IDragHandler"/>.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
