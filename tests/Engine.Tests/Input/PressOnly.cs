using System.Collections.Generic;
using Tami.Engine.Input;
using Tami.Engine.Objects;

namespace Tami.Engine.Tests.Input;

/// <summary>Handles presses, releases and clicks, but no drags.</summary>
public sealed class PressOnly : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Events { get; set; } = new();

    public void OnPointerDown(PointerEventData eventData) => Events.Add(Name + ":down");

    public void OnPointerUp(PointerEventData eventData) => Events.Add(Name + ":up");

    public void OnPointerClick(PointerEventData eventData) => Events.Add(Name + ":click");
}
