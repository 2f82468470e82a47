using System;
using System.Collections.Generic;
using System.Globalization;
using Tami.Game.Services.Locales;

namespace Tami.Game.Editor;

/// <summary>What the checker found on a board, as the editor shows it; passed between processes as plain lines.</summary>
public sealed record BoardVerdict(bool Solvable, int Shortest, bool IdleWins, bool AllEmittersWin, string Summary)
{
    /// <summary>The beats a candidate had to raise the totem.</summary>
    public float Beats { get; init; }

    /// <summary>The search stopped at one of its limits before it had seen every position.</summary>
    public bool CutOff { get; init; }

    /// <summary>The board could not be checked at all; <see cref="Summary"/> says why.</summary>
    public bool Broken { get; init; }

    public static BoardVerdict Failed(string why) => new(false, 0, false, false, why) { Broken = true };

    /// <summary>One line for the editor's status, in the player's language.</summary>
    public string Describe()
    {
        if (Broken)
        {
            // The reason comes from the file reader or the system, which speak English only.
            return Localization.Format("Checker: this board could not be checked: {0}", Summary);
        }
        if (!Solvable)
        {
            string beats = Beats.ToString("0.#", CultureInfo.InvariantCulture);
            return CutOff ? Localization.Format("Checker: no solution found within {0} beats before the search reached its limit.", beats)
                : Localization.Format("Checker: no solution within {0} beats.", beats);
        }
        if (IdleWins)
        {
            return Localization.Translate("Checker: doing nothing already wins.");
        }
        string line = Shortest == 1 ? Localization.Translate("Checker: solvable, the shortest solution is 1 move.")
            : Localization.Format("Checker: solvable, the shortest solution is {0} moves.", Shortest);
        return AllEmittersWin ? line + " " + Localization.Translate("Switching every emitter on already wins.") : line;
    }

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"solvable: {Solvable}\nshortest: {Shortest}\nidle wins: {IdleWins}\nall emitters win: {AllEmittersWin}\nbeats: {Beats:R}\ncut off: {CutOff}\nfailed: {Broken}\nsummary: {Summary.Replace('\n', ' ')}\n");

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
        return Flag(fields, "solvable") is bool s
            && fields.TryGetValue("shortest", out string? shortest) && int.TryParse(shortest, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            && Flag(fields, "idle wins") is bool i && Flag(fields, "all emitters win") is bool a
            && fields.TryGetValue("beats", out string? beats) && float.TryParse(beats, NumberStyles.Float, CultureInfo.InvariantCulture, out float b) && float.IsFinite(b)
            && Flag(fields, "cut off") is bool cut && Flag(fields, "failed") is bool failed
            ? new BoardVerdict(s, n, i, a, fields.GetValueOrDefault("summary", string.Empty)) { Beats = b, CutOff = cut, Broken = failed }
            : null;
    }

    private static bool? Flag(Dictionary<string, string> fields, string name) =>
        fields.TryGetValue(name, out string? text) && bool.TryParse(text, out bool value) ? value : null;
}
