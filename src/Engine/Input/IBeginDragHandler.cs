namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer pressed over the object moved beyond the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
