using System;
using System.Collections.Generic;
using Tami.Engine.Objects;
using Tami.Game.Flow;
using Tami.Game.Saves;
using Tami.Game.Services.Files;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>
/// The whole game in one run, as a player goes through it: every level won by its recording and
/// left by the next button, every interlude tapped through, the credits at the end. Nothing is
/// reset between the boards, so whatever one board leaves behind (a pool, a registration, a clock)
/// meets the next.
/// </summary>
public sealed class PlaythroughTests : FlowScenario
{
    [Fact]
    public void EveryLevelIsWonInTurnAfterTheOnesBeforeItAndTheRunEndsOnTheCreditsWithTheLastLevelSaved()
    {
        int[] levels = ShippedLevels.Numbers();
        OpenLevel(levels[0]);
        var played = new List<int>();
        while (ActiveScene != "Credits")
        {
            int level = SceneExtensions.GetLevelNumber(ActiveScene);
            Assert.True(level >= 0, $"the run stopped at '{ActiveScene}' after levels {string.Join(", ", played)}");
            Solve(level);
            played.Add(level);
            GoOnFromTheSolvedLevel();
        }

        Assert.Equal(levels, played);
        var progression = new Progression();
        progression.Deserialize(DataAsset.Create<FileManagerObfuscator>().Read(Data.PathOf(Progression.SAVE_PATH)) ?? throw new InvalidOperationException("no Progression.dat"));
        Assert.Equal(levels[^1], progression.LevelUnlocked);
    }
}
