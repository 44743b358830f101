namespace Farm.Platform;

/// <summary>Called every frame the dragged pointer moves, on the first object up the hierarchy of the pressed graphic with a handler.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
