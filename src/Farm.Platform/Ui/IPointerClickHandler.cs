namespace Farm.Platform;

/// <summary>Called when the pointer goes down and comes up over the same handler without a drag taking the press.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
