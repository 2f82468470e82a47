using System;
using System.Linq;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Game.Flow;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>The level numbers of the build list, so that a level added to the game is tested without touching the tests.</summary>
public static class ShippedLevels
{
    public static TheoryData<int> From(int first)
    {
        var levels = new TheoryData<int>();
        foreach (int level in Numbers())
        {
            if (level >= first)
            {
                levels.Add(level);
            }
        }
        return levels;
    }

    /// <summary>The level numbers in build order.</summary>
    public static int[] Numbers() => Array.ConvertAll(BuildList(), SceneExtensions.GetLevelNumber).Where(n => n >= 0).ToArray();

    /// <summary>
    /// The first level after every interlude, the first level of all and the last: a sample for
    /// searches too slow to run over every level in the suite. Openings are small boards, and the
    /// last level is the largest search.
    /// </summary>
    public static TheoryData<int> Openings() => Openings(withLast: true);

    /// <summary>The chapters' first levels, with or without the last level of all.</summary>
    public static TheoryData<int> Openings(bool withLast)
    {
        string[] buildList = BuildList();
        var levels = new TheoryData<int>();
        int previous = -1, last = -1;
        foreach (string scene in buildList)
        {
            int level = SceneExtensions.GetLevelNumber(scene);
            if (level >= 0 && previous < 0)
            {
                levels.Add(level);
            }
            last = level >= 0 ? level : last;
            previous = level;
        }
        if (withLast && last >= 0 && !IsOpening(buildList, last))
        {
            levels.Add(last);
        }
        return levels;
    }

    /// <summary>The chapters' first levels alone: small boards for searches that run twice a level.</summary>
    public static TheoryData<int> ChapterOpenings() => Openings(withLast: false);

    private static bool IsOpening(string[] buildList, int level)
    {
        int i = Array.IndexOf(buildList, "Level" + level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return i <= 0 || SceneExtensions.GetLevelNumber(buildList[i - 1]) < 0;
    }

    private static string[] BuildList()
    {
        ContentLoader loader = EngineBoot.CreateLoader(ContentLoader.FindRoot(AppContext.BaseDirectory), [typeof(Solution).Assembly]);
        loader.LoadProjectSettings(out string[] buildList);
        return buildList;
    }
}
