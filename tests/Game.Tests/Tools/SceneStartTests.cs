using System;
using System.IO;
using Tami.Engine.Content;
using Tami.Engine.Frame;
using Tami.Engine.Scenes;
using Tami.Engine.Tests;
using Tami.Game.Flow;
using Tami.Game.Presentation.Video;
using Tami.Game.Tools;
using Xunit;

namespace Tami.Game.Tests.Tools;

public sealed class SceneStartTests : RuntimeTest
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tami-scene-start-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        SceneLoader.StartSceneOverride = -1;
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void AnIntermissionOpensThroughTheMetaSceneAndItsPassageEndsOnTheFilm()
    {
        Application.PersistentDataPath = _data;
        ContentLoader loader = GameStartup.Boot(ContentLoader.FindRoot(AppContext.BaseDirectory));
        // The meta and start scenes and scenes outside the build list are opened alone, not through the passage.
        Assert.False(LevelStart.OpenScene(loader, "Meta"));
        Assert.False(LevelStart.OpenScene(loader, "Showcase"));
        Assert.True(LevelStart.OpenScene(loader, "Intermission1"));
        GameStartup.LoadFirstScene();

        Assert.True(Loop.RunUntil(() => SceneManager.GetActiveScene().Name == "Intermission1", 60 * 20));
        SceneTransition transition = Runtime.FindObjectOfType<SceneTransition>()!;
        Assert.True(Loop.RunUntil(() => transition.MovementState == SceneTransition.State.None, 60 * 10));
        // Without a decoder the film counts as started and its still stands in.
        Assert.True(VideoPlayerState.Instance!.IsPlaying);
        Assert.True(VideoPlayerState.Instance.GetComponent<VideoFallback>()!.Showing);
    }
}
