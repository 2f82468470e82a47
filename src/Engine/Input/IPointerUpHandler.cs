namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer that went down over the object was released (wherever it is now).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
