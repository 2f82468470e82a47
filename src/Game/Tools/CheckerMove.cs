using System.Globalization;
using System.Numerics;

namespace Tami.Game.Tools;

/// <summary>
/// One move the level checker may make: a tap on a piece, a drag of a character to a cell, or a
/// swipe of a slider along its rail. It becomes a recorded action once it is given a beat.
/// </summary>
public sealed record CheckerMove(string Piece, string Verb, Vector2 To, string Direction)
{
    public const string TAP = "tap";
    public const string DRAG = "drag";
    public const string SWIPE = "swipe";

    public static CheckerMove Tap(string piece) => new(piece, TAP, Vector2.Zero, string.Empty);

    public static CheckerMove Drag(string piece, Vector2 to) => new(piece, DRAG, to, string.Empty);

    public static CheckerMove Swipe(string piece, string direction) => new(piece, SWIPE, Vector2.Zero, direction);

    public SolutionAction At(float beat) => Verb switch
    {
        DRAG => new SolutionAction { beat = beat, drag = Piece, to = To },
        SWIPE => new SolutionAction { beat = beat, swipe = Piece, direction = Direction },
        _ => new SolutionAction { beat = beat, tap = Piece },
    };

    public override string ToString() => Verb switch
    {
        DRAG => string.Create(CultureInfo.InvariantCulture, $"drag '{Piece}' to [{To.X}, {To.Y}]"),
        SWIPE => $"swipe '{Piece}' {Direction}",
        _ => $"tap '{Piece}'",
    };
}
