namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer being dragged moved.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
