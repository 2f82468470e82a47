/*
 * Checks each level's recorded solution against two controls: no action at all, and one tap on
 * each emitter. Play starts the game through StartAt, builds a SolutionPlayer from the edited
 * recording or from TapEveryEmitter, and runs frames until the player has a result. The tests then
 * compare that result with the outcome they expect.
 */
using System;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>Every level is played from the real start-up, headless, through its recorded solution.</summary>
public sealed class LevelSolutionTests : RuntimeTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each level saves into a folder of its own.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-solutions-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels => ShippedLevels.From(1);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheRecordedSolutionRaisesTheTotemToItsTopStage(int level)
    {
        SolutionPlayer player = Play(level, s => s);
        Assert.True(player.Result == SolutionPlayer.Outcome.Solved, player.Message);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void DoingNothingNeverCompletesTheLevel(int level)
    {
        SolutionPlayer player = Play(level, s =>
        {
            s.actions = Array.Empty<SolutionAction>();
            return s;
        });
        // Failed is required, not merely something other than Solved, so a run still going at the
        // frame limit does not pass.
        Assert.Equal(SolutionPlayer.Outcome.Failed, player.Result);
    }

    /// <summary>
    /// Starts at 2, so level 1 may be won by switching its emitters on.
    /// </summary>
    public static TheoryData<int> LaterLevels => ShippedLevels.From(2);

    [Theory]
    [MemberData(nameof(LaterLevels))]
    public void SwitchingEveryEmitterOnIsNotEnough(int level)
    {
        SolutionPlayer player = Play(level, s => s, naive: true);
        Assert.True(player.Result == SolutionPlayer.Outcome.Failed, $"level {level} is won by switching every emitter on");
    }

    public override void Dispose()
    {
        base.Dispose();
        // This is static, so a value left here would carry over into the next test's start.
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    /// <summary>Starts the game from its real start-up straight into the level, saving under <paramref name="data"/>; the solution is not yet installed.</summary>
    internal static Solution StartAt(int level, string data)
    {
        // Set before the start, so that start-up already reads and writes its saves in the test's
        // folder.
        Application.PersistentDataPath = data;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        LevelStart.Open(loader, level, solve: false);
        return loader.LoadAsset<Solution>("solutions/" + LevelStart.SceneOf(level));
    }

    private SolutionPlayer Play(int level, Func<Solution, Solution> edit, bool naive = false)
    {
        // The game must be started first, since the recording comes from the loader that StartAt
        // creates. With naive set, the edited recording is not played.
        Solution solution = edit(StartAt(level, _data));
        SolutionPlayer player = naive ? TapEveryEmitter(level) : new SolutionPlayer(solution, LevelStart.SceneOf(level)).Install();
        // The limit is 7200 frames. Its return value is not checked, because a timeout leaves the
        // result at Running, which no test accepts.
        Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 120);
        return player;
    }

    /// <summary>The naive move: once the level is in, tap every emitter, and nothing else.</summary>
    private SolutionPlayer TapEveryEmitter(int level)
    {
        string scene = LevelStart.SceneOf(level);
        // The emitters can be found only once the level's scene is active.
        Assert.True(Loop.RunUntil(() => SceneManager.GetActiveScene().Name == scene, 60 * 20), $"{scene} did not load");
        var taps = new System.Collections.Generic.List<SolutionAction>();
        foreach (Tami.Game.Board.Emitter emitter in Runtime.FindObjectsOfType<Tami.Game.Board.Emitter>())
        {
            // The count is read before the tap is added, so the taps fall on beats 0, 0.5, 1 and
            // so on.
            taps.Add(new SolutionAction { beat = taps.Count * 0.5f, tap = emitter.Name });
        }
        // With no taps this would repeat the do-nothing case and fail the level for the wrong
        // reason.
        Assert.NotEmpty(taps);
        Solution solution = DataAsset.Create<Solution>();
        solution.level = level;
        solution.actions = taps.ToArray();
        return new SolutionPlayer(solution, scene).Install();
    }
}
