using System;
using System.IO;
using Debug;
using Engine;
using Engine.Content;
using Engine.Tests;
using SceneManagement;
using Xunit;

namespace Game.Tests.Scenarios;

/// <summary>Every level is played from the real start-up, headless, through its recorded solution.</summary>
public sealed class LevelSolutionTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-solutions-" + Guid.NewGuid().ToString("N"));

    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5 };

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
        Assert.Equal(SolutionPlayer.Outcome.Failed, player.Result);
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

    private SolutionPlayer Play(int level, Func<Solution, Solution> edit)
    {
        Application.PersistentDataPath = _data;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        string scene = "Level" + level;
        SceneLoader.StartSceneOverride = SceneManager.BuildIndexOf(scene);
        Assert.True(SceneLoader.StartSceneOverride > 0, $"{scene} is not in the build list");
        Solution solution = edit(loader.LoadAsset<Solution>("solutions/" + scene));
        SolutionPlayer player = new SolutionPlayer(solution, scene).Install();
        Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 120);
        return player;
    }
}
