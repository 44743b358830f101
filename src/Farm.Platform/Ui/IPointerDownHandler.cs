namespace Farm.Platform;

/// <summary>Called on the first object up the hierarchy of a pressed graphic that has an enabled handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
