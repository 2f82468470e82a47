using System;
using System.Collections.Generic;
using System.IO;
using Tami.Engine.Animation;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Tests;
using Tami.Game.Board;
using Tami.Game.Flow;
using Tami.Game.Music;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Music;

/// <summary>The intensity layer follows the totem through a real level played from its recorded solution.</summary>
public sealed class MusicIntensityTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-intensity-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void TheLiftEntersStageByStageAsTheGoalsLightAndIsQuietBeforeThem()
    {
        Application.PersistentDataPath = _data;
        ContentLoader loader = GameStartup.Start(ContentLoader.FindRoot(AppContext.BaseDirectory));
        SolutionPlayer player = LevelStart.Open(loader, 3, solve: true)!;
        var seen = new List<(int Stage, string State)>();
        Loop.RunUntil(
            () =>
            {
                Animator? music = MusicManager.Instance?.musicStateMachine;
                if (music != null && Totem.Instance != null)
                {
                    AnimatorStateInfo lift = music.GetCurrentAnimatorStateInfo(2);
                    string state = lift.IsName("Shimmer") ? "Shimmer" : lift.IsName("Glimmer") ? "Glimmer" : lift.IsName("Quiet") ? "Quiet" : "?";
                    if (seen.Count == 0 || seen[^1] != (Totem.Instance.ActiveState, state))
                    {
                        seen.Add((Totem.Instance.ActiveState, state));
                    }
                }
                return player.Result != SolutionPlayer.Outcome.Running;
            },
            60 * 120);

        Assert.Equal(SolutionPlayer.Outcome.Solved, player.Result);
        string trace = string.Join(", ", seen);
        Assert.Equal((0, "Quiet"), seen[0]);
        Assert.Contains((1, "Glimmer"), seen);
        Assert.Contains(seen, s => s.Stage >= 2 && s.State == "Shimmer");
        Assert.DoesNotContain(seen, s => s.State == "?");
        Assert.True(seen.FindIndex(s => s.State == "Shimmer") > seen.FindIndex(s => s.State == "Glimmer"), trace);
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
