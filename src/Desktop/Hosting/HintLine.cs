using System.Globalization;
using System.Numerics;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>
/// One move of a hint as the search process prints it for the game: the verb, the piece, the cell
/// or direction and the position it leads to, separated by tabs (no name or position holds one).
/// </summary>
internal static class HintLine
{
    public static string Format(CheckerMove move, string after) => string.Join('\t',
        move.Verb,
        move.Piece,
        move.To.X.ToString("R", CultureInfo.InvariantCulture),
        move.To.Y.ToString("R", CultureInfo.InvariantCulture),
        move.Direction,
        after);

    /// <summary>The move and the position after it; null for a line that is not one.</summary>
    public static (CheckerMove Move, string After)? Parse(string line)
    {
        string[] f = line.Split('\t');
        if (f.Length != 6 || f[1].Length == 0
            || !float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(f[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
        {
            return null;
        }
        CheckerMove? move = f[0] switch
        {
            CheckerMove.TAP => CheckerMove.Tap(f[1]),
            CheckerMove.DRAG => CheckerMove.Drag(f[1], new Vector2(x, y)),
            CheckerMove.SWIPE when f[4] is "left" or "right" or "up" or "down" => CheckerMove.Swipe(f[1], f[4]),
            _ => null,
        };
        return move is null ? null : (move, f[5]);
    }
}
