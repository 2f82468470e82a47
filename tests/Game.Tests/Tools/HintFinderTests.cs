using System;
using System.IO;
using System.Linq;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Tools;

/// <summary>Hints are searched on the real boards of the build, from their start and from a position played to.</summary>
public sealed class HintFinderTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-hints-" + Guid.NewGuid().ToString("N"));

    public HintFinderTests()
    {
        Application.PersistentDataPath = _data;
    }

    private static string ContentRoot => ContentLoader.FindRoot(AppContext.BaseDirectory);

    /// <summary>Level 1, 2, … for as long as the build list has them.</summary>
    public static TheoryData<int> BuildLevels()
    {
        Runtime.Reset();
        GameStartup.Boot(ContentRoot);
        var levels = new TheoryData<int>();
        for (int n = 1; SceneManager.BuildIndexOf(LevelStart.SceneOf(n)) >= 0; n++)
        {
            levels.Add(n);
        }
        Runtime.Reset();
        return levels;
    }

    // Two full searches a level: the chapters' first levels stand for the rest.
    [Theory]
    [MemberData(nameof(ShippedLevels.ChapterOpenings), MemberType = typeof(ShippedLevels))]
    public void TheHintFromTheStartIsTheFirstMoveOfTheShortestSolutionTheCheckerFinds(int level)
    {
        HintPath hint = new HintFinder(ContentRoot).Find(CheckTarget.OfLevel(level));
        Assert.Null(hint.Problem);
        Assert.NotEmpty(hint.Steps);

        CheckReport report = new LevelChecker(ContentRoot, new CheckBudget { MaxMoves = hint.Steps.Count }).Check(CheckTarget.OfLevel(level));
        Assert.Equal(report.Shortest!, hint.Steps.Select(s => s.Move));
        Assert.True(hint.Steps.Count <= report.RecordedMoves, report.Format());
    }

    [Theory]
    [MemberData(nameof(BuildLevels))]
    public void TheHintFromAPositionOneMoveFromSolvingIsThatMove(int level)
    {
        Solution recorded = LevelSolutionTests.StartAt(level, _data);
        SolutionAction last = recorded.actions[^1];
        recorded.actions = recorded.actions[..^1];
        var player = new SolutionPlayer(recorded, LevelStart.SceneOf(level)).Install();
        Loop.RunUntil(() => player.Beat >= last.beat && !BoardState.IsSettling(), 60 * 120);
        string position = BoardState.Read();
        Runtime.Reset();

        HintPath hint = new HintFinder(ContentRoot).Find(CheckTarget.OfLevel(level), position);

        Assert.Null(hint.Problem);
        Assert.Equal(position, hint.From);
        (CheckerMove move, _) = Assert.Single(hint.Steps);
        Assert.Equal(last.ToString(), move.At(last.beat).ToString());
    }

    [Fact]
    public void APositionTheLevelDoesNotHaveIsRefusedWithWhatWasAsked()
    {
        HintPath hint = new HintFinder(ContentRoot).Find(CheckTarget.OfLevel(1), "Nobody@0,0");

        Assert.Empty(hint.Steps);
        Assert.Equal("Level 1: the position 'Nobody@0,0' cannot be set up from the level's start", hint.Problem);
    }

    public override void Dispose()
    {
        base.Dispose();
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
