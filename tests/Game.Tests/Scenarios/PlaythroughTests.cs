using System;
using System.Linq;
using Tami.Engine.Objects;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services.Files;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// The whole game, title to credits, played through the pointer by the recordings. Nothing is reset
/// between the boards, so whatever one board leaves behind (a pool, a registration, a clock) meets the next.
/// </summary>
public sealed class PlaythroughTests : FlowScenario
{
    [Fact]
    public void EveryLevelAndIntermissionIsPlayedInOrderAndTheCreditsRollWithTheLastLevelSaved()
    {
        BootWithPointer();
        var run = new Playthrough(Loader).Install();

        Assert.True(Loop.RunUntil(() => run.Result != SolutionPlayer.Outcome.Running, 60 * 60 * 60), "the playthrough did not end within an hour of game time");
        Assert.True(run.Result == SolutionPlayer.Outcome.Solved, run.Message);

        // Every scene of the build list from the title on, in order, ending on the credits (the meta scene
        // is the active one for a moment in each passage).
        string[] expected = SceneManager.BuildList.Skip(SceneManager.BuildIndexOf("Title")).ToArray();
        Assert.Equal(expected, run.Visited.Where(s => s != "Meta").Distinct().ToArray());
        Assert.Equal("Credits", ActiveScene);

        int last = expected.Max(SceneExtensions.GetLevelNumber);
        var saved = new Progression();
        saved.Deserialize(DataAsset.Create<FileManagerObfuscator>().Read(Data.PathOf(Progression.SAVE_PATH)) ?? throw new InvalidOperationException("no Progression.dat"));
        Assert.Equal(last, saved.LevelUnlocked);
        Assert.Equal(last, saved.CurrentLevel);
    }
}
