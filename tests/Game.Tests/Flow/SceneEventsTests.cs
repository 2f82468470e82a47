using System.Collections.Generic;
using Tami.Engine.Audio;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Timing;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class SceneEventsTests : FlowScenario
{
    private readonly List<string> _reports = new();

    [Fact]
    public void ChangesAreReportedAsKindThenLevelThenScene()
    {
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Meta")
            {
                Listen(Runtime.FindObjectOfType<SceneEvents>()!);
            }
        };
        StartAtMeta();
        Assert.Equal(new[] { "type(False)", "scene" }, _reports);

        Expect(3, "type(True)", "level(1)", "scene");
        Expect(4, "level(2)", "scene");
        Expect(6, "type(False)", "scene");
        Expect(2, "scene");
    }

    [Fact]
    public void TheAuthoredListenersHearTheirEventsFirst()
    {
        StartAtMeta();
        SceneEvents events = SceneEvents.Instance!;
        events.onLevelChanged.Listeners += () => _reports.Add("authored level");
        events.onTypeChanged.Listeners += isLevel => _reports.Add($"authored type({isLevel})");
        Listen(events);
        Expect(3, "authored type(True)", "type(True)", "authored level", "level(1)", "scene");
    }

    [Fact]
    public void TheMetaSceneAndScenesOutsideTheBuildAreHandledApart()
    {
        StartAtMeta();
        SceneEvents events = SceneEvents.Instance!;
        Listen(events);
        Scene meta = events.GameObject.Scene;
        SceneManager.SetActiveScene(meta);
        Assert.Empty(_reports);

        Scene probe = LoadAdditive("PoolProbe");
        SceneManager.SetActiveScene(probe);
        Assert.Equal(new[] { "type(True)", "level(999)", "scene" }, _reports);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == $"Scene 'Assets/Scenes/Tests/PoolProbe' got activated, but is not in build list, having index -1 of {SceneManager.BuildList.Count} scenes");
    }

    [Fact]
    public void PauseStopsScaledTimeAndAudioAndResumingRestoresFullSpeed()
    {
        Time.TimeScale = 0.5f;
        SceneEvents.Pause = true;
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioSystem.Paused);
        SceneEvents.Pause = false;
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioSystem.Paused);
    }

    private void Listen(SceneEvents events)
    {
        events.TypeChanged += isLevel => _reports.Add($"type({isLevel})");
        events.LevelChanged += n => _reports.Add($"level({n})");
        events.SceneChanged += () => _reports.Add("scene");
    }

    private void Expect(int buildIndex, params string[] reports)
    {
        _reports.Clear();
        SceneLoader.LoadScene(buildIndex, false);
        RunUntilIdle();
        Assert.Equal(reports, _reports);
    }
}
