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
    /// The first and the last level of every chapter (the runs of levels between interludes): a
    /// sample for searches too slow to run over every level in the suite.
    /// </summary>
    public static TheoryData<int> ChapterEnds()
    {
        string[] buildList = BuildList();
        var levels = new TheoryData<int>();
        int previous = -1;
        for (int i = 0; i < buildList.Length; i++)
        {
            int level = SceneExtensions.GetLevelNumber(buildList[i]);
            int next = i + 1 < buildList.Length ? SceneExtensions.GetLevelNumber(buildList[i + 1]) : -1;
            if (level >= 0 && (previous < 0 || next < 0))
            {
                levels.Add(level);
            }
            previous = level;
        }
        return levels;
    }

    private static string[] BuildList()
    {
        ContentLoader loader = EngineBoot.CreateLoader(ContentLoader.FindRoot(AppContext.BaseDirectory), [typeof(Solution).Assembly]);
        loader.LoadProjectSettings(out string[] buildList);
        return buildList;
    }
}
