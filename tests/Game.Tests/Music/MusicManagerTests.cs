using System;
using System.IO;
using Tami.Engine.Animation;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Music;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Music;

/// <summary>The meta scene as authored: the manager's triggers take the music state machine to each scene's parts.</summary>
public sealed class MusicManagerTests : ContentScenario, IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-music-" + Guid.NewGuid().ToString("N"));

    public MusicManagerTests()
    {
        Application.PersistentDataPath = _data;
    }

    [Fact]
    public void EachSceneGetsItsLevelsPartsTheInitialSceneEntryZeroIntermissionsOnlyAmbienceAndOtherScenesSilence()
    {
        SceneManager.LoadSceneAsync("Meta", LoadSceneMode.Single);
        // Instances left by earlier tests are destroyed, and compare equal to null.
        Assert.True(Loop.RunUntil(() => SceneLoader.Instance != null && SceneLoader.Instance.GameStarted && MusicManager.Instance != null, 300));
        SceneLoader loader = SceneLoader.Instance!;
        Animator machine = MusicManager.Instance!.musicStateMachine!;
        Assert.Equal(("Title", "Breeze"), States(machine));

        // Entry 3 of the arrays, not entry 2 (which holds another part).
        Assert.Equal(("Tide", "Shore"), Visit(loader, loader.List.sceneNames.AsSpan().IndexOf("Level3")));
        Assert.Equal(("Off", "Dusk"), Visit(loader, loader.List.sceneNames.AsSpan().IndexOf("Intermission1")));
        Assert.Equal(("Meadow", "Breeze"), Visit(loader, loader.List.sceneNames.AsSpan().IndexOf("Level1")));

        // A scene that is neither the title, a level nor an intermission.
        loader.List.sceneNames = [.. loader.List.sceneNames, "PoolProbe"];
        Assert.Equal(("Off", "Off"), Visit(loader, loader.List.sceneNames.Length - 1));
        Assert.DoesNotContain(Log.Lines, l => l.Type is LogType.Error or LogType.Exception);
    }

    public new void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private (string Music, string Ambience) Visit(SceneLoader loader, int index)
    {
        Assert.NotNull(loader.LoadScene(index, false));
        Assert.True(Loop.RunUntil(() => !loader.IsLoading, 300));
        Loop.Run(2);
        return States(MusicManager.Instance!.musicStateMachine!);
    }

    private static (string, string) States(Animator machine) => (StateOf(machine, 0), StateOf(machine, 1));

    private static string StateOf(Animator machine, int layer)
    {
        AnimatorStateInfo info = machine.GetCurrentAnimatorStateInfo(layer);
        foreach (string name in new[] { "Off", "Title", "Meadow", "Bloom", "Tide", "Swell", "Breeze", "Shore", "Dusk" })
        {
            if (info.IsName(name))
            {
                return name;
            }
        }
        return "?";
    }
}
