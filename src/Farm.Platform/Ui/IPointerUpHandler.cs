namespace Farm.Platform;

/// <summary>Called on the object that got <see cref="IPointerDownHandler.OnPointerDown"/> when the press ends or turns into a drag of another object.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
