using System;
using System.IO;
using System.Linq;
using Tami.Engine.Boot;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Tests;
using Tami.Game.Tests.Scenarios;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Tools;

/// <summary>The level checker searches real boards headless: test boards whose answers are known, and every shipped level.</summary>
public sealed class LevelCheckerTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-checker-" + Guid.NewGuid().ToString("N"));

    public LevelCheckerTests()
    {
        Application.PersistentDataPath = _data;
    }

    private static string ContentRoot => ContentLoader.FindRoot(AppContext.BaseDirectory);

    // The test boards live beside the tests, laid over the real content.
    private static CheckTarget Board(string scene, int asLevel = 0)
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "TestContent");
        ContentLoader tests = EngineBoot.CreateLoader(ContentRoot, [typeof(Solution).Assembly]);
        tests.UseOverlay(folder, "TestContent");
        Solution? recorded = File.Exists(Path.Combine(folder, "solutions", "Tests", scene + ".yaml")) ? tests.LoadAsset<Solution>("solutions/Tests/" + scene) : null;
        return CheckTarget.OfBoard(scene, asLevel, loader =>
        {
            loader.UseOverlay(folder, "TestContent");
            return loader;
        }, recorded);
    }

    [Fact]
    public void ABoardWhoseOnlyEmitterHasTheWrongColourIsUnsolvableAfterEveryPositionWasTried()
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(Board("CheckerLocked"));

        Assert.False(report.Solvable);
        Assert.False(report.Passed);
        Assert.Null(report.CutOff);
        Assert.Equal(2, report.Positions);
    }

    public static TheoryData<string, string[], int> SolvableBoards => new()
    {
        { "CheckerOneMove", new[] { "beat 2: tap 'Emitter A'" }, 1 },
        // The emitter may come at any point of the three; that is one solution, not three.
        { "CheckerThreeMoves", new[] { "beat 2: tap 'Emitter'", "beat 3: tap 'Quarter Block'", "beat 4: tap 'Quarter Block'" }, 1 },
    };

    [Theory]
    [MemberData(nameof(SolvableBoards))]
    public void TheShortestSolutionAndTheNumberOfDistinctSolutionsAreFound(string board, string[] shortest, int distinct)
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(Board(board));

        Assert.True(report.Solvable, report.Format());
        Assert.Equal(shortest, report.ToSolution().actions.Select(a => a.ToString()));
        Assert.Equal(distinct, report.DistinctSolutions);
        Assert.True(report.Solutions.Orders >= distinct);
    }

    [Fact]
    public void ARecordingLongerThanTheShortestSolutionIsReportedWithItsShortcut()
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(Board("CheckerThreeMoves"));

        Assert.Equal(5, report.RecordedMoves);
        Assert.Equal(1, report.Shortcuts);
        Assert.Contains("shortcuts: 1 distinct solution shorter than the recording", report.Format(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheWrittenRecordingReadsBackAsTheSameSolution()
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(Board("CheckerThreeMoves"));
        string root = Path.Combine(_data, "content");
        Directory.CreateDirectory(Path.Combine(root, "solutions"));
        SolutionWriter.Write(report.ToSolution(), "Found by the checker.", Path.Combine(root, "solutions", "Found.yaml"));

        var loader = new ContentLoader(root, TypeDirectory.For(new[] { typeof(Solution).Assembly }));
        Solution read = loader.LoadAsset<Solution>("solutions/Found");

        Assert.Equal(report.Beats, read.length);
        Assert.Equal(report.ToSolution().actions.Select(a => a.ToString()), read.actions.Select(a => a.ToString()));
    }

    public static TheoryData<int, int, string> Budgets => new()
    {
        { 2, 4000, "2 moves" },
        { 8, 3, "3 positions" },
    };

    [Theory]
    [MemberData(nameof(Budgets))]
    public void ABudgetTooSmallForTheSolutionSaysWhichLimitStoppedTheSearch(int moves, int positions, string cutOff)
    {
        var budget = new CheckBudget { MaxMoves = moves, MaxStates = positions };
        CheckReport report = new LevelChecker(ContentRoot, budget).Check(Board("CheckerThreeMoves"));

        Assert.False(report.Solvable);
        Assert.Equal(cutOff, report.CutOff);
        Assert.Contains("UNSOLVABLE within 32 beats and " + cutOff, report.Format(), StringComparison.Ordinal);
    }

    [Fact]
    public void AOneMoveSolutionFromLevel3OnFailsTheCheckAsTrivial()
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(Board("CheckerOneMove", asLevel: 3));

        Assert.True(report.Solvable, report.Format());
        Assert.True(report.Trivial);
        Assert.False(report.Passed);
        Assert.Contains("TRIVIAL", report.Format(), StringComparison.Ordinal);
    }

    // Searching every level takes far longer than the suite may (the last alone five minutes in a debug
    // build); `tami --check all` and the checker bench cover the rest before a release.
    public static TheoryData<int> Levels => ShippedLevels.ChapterOpenings();

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachChaptersFirstLevelIsSolvableAndFromLevel3OnNotByASingleMove(int level)
    {
        CheckReport report = new LevelChecker(ContentRoot).Check(CheckTarget.OfLevel(level));

        Assert.True(report.Passed, report.Format());
        Assert.True(report.Shortest!.Count <= report.RecordedMoves, report.Format());
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
