using System;
using System.Globalization;
using Tami.Game.Tools;

namespace Tami.Desktop.Hosting;

/// <summary>
/// `tami --level N --hint`: the next move of a shortest solution from the level's start, and the
/// moves after it. With `--hint-from` it searches from a position the game read and prints the
/// moves one a line for the game (<see cref="HintLine"/>).
/// </summary>
internal static class LevelHint
{
    public static int Run(Options options, int level, string contentRoot) => LevelCheck.InScratch(options, () =>
    {
        HintPath path = new HintFinder(contentRoot).Find(CheckTarget.OfLevel(level), options.HintFrom);
        if (options.HintFrom is not null)
        {
            foreach ((CheckerMove move, string after) in path.Steps)
            {
                Console.WriteLine(HintLine.Format(move, after));
            }
            if (path.Problem is not null)
            {
                Console.Error.WriteLine($"tami: {path.Problem}");
            }
            return path.Problem is null ? 0 : 1;
        }
        string title = "Level " + level.ToString(CultureInfo.InvariantCulture);
        string cost = string.Create(CultureInfo.InvariantCulture, $"  searched {path.Positions} positions in {path.Elapsed.TotalSeconds:0.0} s");
        if (path.Problem is not null)
        {
            Console.WriteLine($"{path.Problem}; no hint\n{cost}");
            return 1;
        }
        if (path.Steps.Count == 0)
        {
            Console.WriteLine($"{title}: solved from the start; no move is needed\n{cost}");
            return 0;
        }
        Console.WriteLine($"{title}: next move from the start: {path.Steps[0].Move}");
        Console.WriteLine($"  a shortest solution from there takes {path.Steps.Count} move{(path.Steps.Count == 1 ? string.Empty : "s")}:");
        for (int i = 0; i < path.Steps.Count; i++)
        {
            Console.WriteLine($"    {i + 1}. {path.Steps[i].Move}");
        }
        Console.WriteLine(cost);
        return 0;
    });
}
