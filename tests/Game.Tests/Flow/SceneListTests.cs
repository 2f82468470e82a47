using Tami.Engine.Objects;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class SceneListTests : RuntimeTest
{
    [Theory]
    [InlineData("Level12", 12, -1)]
    [InlineData("Level007", 7, -1)]
    [InlineData("Intermission2", -1, 2)]
    [InlineData("Level", -1, -1)]
    [InlineData("level3", -1, -1)]
    [InlineData("Level3b", -1, -1)]
    [InlineData("Level 3", -1, -1)]
    [InlineData("Level3\n", -1, -1)]
    [InlineData("Intermission2\n", -1, -1)]
    [InlineData("Level٣", -1, -1)]
    [InlineData("Level99999999999", -1, -1)]
    [InlineData("", -1, -1)]
    [InlineData(null, -1, -1)]
    public void NumbersFollowFromTheWholeName(string? name, int level, int intermission)
    {
        Assert.Equal(level, SceneExtensions.GetLevelNumber(name));
        Assert.Equal(intermission, SceneExtensions.GetIntermissionNumber(name));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(9, 5)]
    [InlineData(0, 1)]
    [InlineData(-1, 1)]
    [InlineData(3, 5)]
    public void TheClosestSceneIsThatLevelOrTheHighestBelowIt(int level, int expectedIndex) =>
        Assert.Equal(expectedIndex, Example().GetClosestSceneIndex(level));

    [Theory]
    [InlineData(4, 3)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    [InlineData(2, 1)]
    [InlineData(6, -1)]
    public void EnteringAnIntermissionRecordsTheLevelAfterIt(int buildIndex, int expectedLevel) =>
        Assert.Equal(expectedLevel, Example().GetClosestLevelNumber(buildIndex));

    [Fact]
    public void OfTwoScenesWithTheSameNumberTheEarlierIsChosen()
    {
        SceneList list = Example("meta", "title", "Level1", "Level1", "Level5");
        Assert.Equal(2, list.GetClosestSceneIndex(1));
        Assert.Equal(2, list.GetClosestSceneIndex(3));
    }

    [Fact]
    public void AFreshProgressionResumesAtTheInitialScene()
    {
        SceneList list = Example();
        Assert.Equal(1, list.GetProgressLevelIndex());
        Assert.Equal(1, list.GetUnlockedLevelIndex());
        Assert.Same(list.Progression, list.Progression);
    }

    internal static SceneList Example(params string[] names)
    {
        var list = DataAsset.Create<SceneList>();
        list.metaSceneIndex = 0;
        list.initialSceneIndex = 1;
        list.firstLevelIndex = 2;
        list.sceneNames = names.Length > 0 ? names : new[] { "meta", "title", "Level1", "Level2", "Intermission1", "Level3" };
        return list;
    }
}
