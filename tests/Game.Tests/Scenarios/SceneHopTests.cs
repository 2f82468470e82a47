using System.Collections.Generic;
using Tami.Engine.Frame;
using Tami.Engine.Objects;
using Tami.Engine.Rendering;
using Tami.Engine.Scenes;
using Tami.Game.Audio;
using Tami.Game.Board;
using Tami.Game.Presentation;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Scenarios;

/// <summary>From the title through every scene of the build, twice: nothing of one scene stays behind in another.</summary>
public sealed class SceneHopTests : FlowScenario
{
    [Fact]
    public void TwoPassesThroughEveryScenePlayingEachLevelLeaveTheMetaSceneAndThePoolsAsTheFirstDid()
    {
        BootWithPointer();

        List<string> first = Pass(1);
        List<string> second = Pass(2);

        Assert.Equal(first, second);
    }

    /// <summary>Title, then each scene after it in build order; every level is played through its recorded solution.</summary>
    private List<string> Pass(int pass)
    {
        int title = SceneLoader.InitialSceneIndex;
        for (int index = title; index < SceneLoader.List.Length; index++)
        {
            SceneLoader.LoadScene(index, false);
            RunUntilIdle();
            string name = SceneLoader.GetSceneName(index);
            Assert.Equal(name, ActiveScene);
            if (!name.StartsWith("Level", System.StringComparison.Ordinal))
            {
                Loop.Run(30);
                continue;
            }
            var player = new SolutionPlayer(Loader.LoadAsset<Solution>("solutions/" + name), name).Install();
            Assert.True(Loop.RunUntil(() => player.Result != SolutionPlayer.Outcome.Running, 60 * 60), $"{name} did not finish on pass {pass}");
            Assert.True(player.Result == SolutionPlayer.Outcome.Solved, $"pass {pass}: {player.Message}");
            // The level's last sounds are in the meta scene, so they ring on when the level goes.
            Loop.Run(20);
            Assert.All(Runtime.FindObjectsOfType<PooledSound>(includeInactive: true), s => Assert.Equal("Meta", s.GameObject.Scene.Name));
        }
        SceneLoader.LoadScene(title, false);
        RunUntilIdle();
        Loop.Run(120);
        return Snapshot();
    }

    /// <summary>Every object of the meta scene by name and depth, and the sizes of the pools and particle copies.</summary>
    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        foreach (GameObject root in SceneManager.GetSceneByName("Meta").GetRootGameObjects())
        {
            Describe(root.Transform, 0, lines);
        }
        lines.Add($"free sounds: {SoundManager.Instance!.FreeCount}, ringing: {SoundManager.Instance.WaitingCount}");
        lines.Add($"particle systems: {Runtime.FindObjectsOfType<ParticleSystem>(includeInactive: true).Count}");
        lines.Add($"particle nodes: {PositionedParticles.Instance!.particleSystems.Count}");
        lines.Add($"spots: {Runtime.FindObjectsOfType<Spot>(includeInactive: true).Count}");
        return lines;
    }

    private static void Describe(Transform t, int depth, List<string> lines)
    {
        lines.Add(new string(' ', depth) + t.GameObject.Name);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i), depth + 1, lines);
        }
    }
}
