using System;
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
        ContentLoader loader = EngineBoot.CreateLoader(ContentLoader.FindRoot(AppContext.BaseDirectory), [typeof(Solution).Assembly]);
        loader.LoadProjectSettings(out string[] buildList);
        var levels = new TheoryData<int>();
        foreach (string scene in buildList)
        {
            int level = SceneExtensions.GetLevelNumber(scene);
            if (level >= first)
            {
                levels.Add(level);
            }
        }
        return levels;
    }
}
