namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer being dragged was released.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
