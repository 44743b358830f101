namespace Farm.Platform;

/// <summary>Called when the mouse wheel turns over the handler's graphics.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
