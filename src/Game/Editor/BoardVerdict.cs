using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace Tami.Game.Editor;

/// <summary>What the checker found on a board, as the editor shows it; passed between processes as plain lines.</summary>
public sealed record BoardVerdict(bool Solvable, int Shortest, bool IdleWins, bool AllEmittersWin, string Summary)
{
    public static BoardVerdict Failed(string why) => new(false, 0, false, false, why);

    /// <summary>One line for the editor's status.</summary>
    public string Describe()
    {
        if (!Solvable)
        {
            return "Checker: no solution found. " + Summary;
        }
        var b = new StringBuilder("Checker: solvable, shortest ");
        b.Append(Shortest.ToString(CultureInfo.InvariantCulture)).Append(Shortest == 1 ? " move" : " moves");
        if (IdleWins)
        {
            b.Append("; doing nothing already wins");
        }
        if (AllEmittersWin)
        {
            b.Append("; every emitter on already wins");
        }
        return b.ToString();
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"solvable: {Solvable}\nshortest: {Shortest}\nidle wins: {IdleWins}\nall emitters win: {AllEmittersWin}\nsummary: {Summary.Replace('\n', ' ')}\n");

    /// <summary>Reads <see cref="Format"/>'s lines from a text that may hold others; null when they are not all there.</summary>
    public static BoardVerdict? Parse(string text)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string line in text.Split('\n'))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
            {
                fields[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
        }
        return fields.TryGetValue("solvable", out string? solvable) && bool.TryParse(solvable, out bool s)
            && fields.TryGetValue("shortest", out string? shortest) && int.TryParse(shortest, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && fields.TryGetValue("idle wins", out string? idle) && bool.TryParse(idle, out bool i)
            && fields.TryGetValue("all emitters win", out string? all) && bool.TryParse(all, out bool a)
            ? new BoardVerdict(s, n, i, a, fields.GetValueOrDefault("summary", string.Empty))
            : null;
    }
}
