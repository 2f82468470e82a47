namespace Tami.Engine.Input;

/// <summary>Implemented by behaviours that want to know when the pointer went down and up over the same object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
