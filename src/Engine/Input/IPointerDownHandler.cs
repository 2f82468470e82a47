namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
