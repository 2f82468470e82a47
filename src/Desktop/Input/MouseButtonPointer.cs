using System.Numerics;
using EngineInput = Tami.Engine.Input.Input;

namespace Tami.Desktop.Input;

/// <summary>
/// The left mouse button as pointer 0. A release away from the last place reported is preceded by a
/// move there: a swipe that begins and ends within one frame (a quick flick, a frame held up by a
/// load) or a pointer moved without motion events still drags what it pressed, instead of becoming
/// a tap where it began.
/// </summary>
internal sealed class MouseButtonPointer
{
    private Vector2 _at;

    public bool IsDown { get; private set; }

    public void Press(Vector2 at)
    {
        EngineInput.PointerDown(0, at);
        IsDown = true;
        _at = at;
    }

    public void MoveTo(Vector2 at)
    {
        if (IsDown && at != _at)
        {
            EngineInput.PointerMove(0, at);
            _at = at;
        }
    }

    public void Release(Vector2 at)
    {
        if (!IsDown)
        {
            return;
        }
        MoveTo(at);
        EngineInput.PointerUp(0, at);
        IsDown = false;
    }
}
