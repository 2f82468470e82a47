namespace Tami.Engine.Input;

public enum PointerPhase
{
    Down,
    Move,
    Up,

    /// <summary>The platform took the pointer away (a system gesture): ends the press without a click.</summary>
    Cancel,
}
