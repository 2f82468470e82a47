using System.Collections.Generic;
using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Engine.Tests.Input;

/// <summary>Records every pointer event it receives, as "object:event", into a list shared by a test.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; set; } = new();

    public List<PointerEventData> Data { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);

    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);

    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);

    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);

    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);

    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);

    private void Note(string what, PointerEventData e)
    {
        Events.Add(Name + ":" + what);
        Data.Add(e);
    }
}
