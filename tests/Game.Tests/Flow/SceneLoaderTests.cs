using System.IO;
using Tami.Engine.Diagnostics;
using Tami.Engine.Frame;
using Tami.Engine.Input;
using Tami.Engine.Scenes;
using Tami.Game.Flow;
using Tami.Game.Tests.Scenarios;
using Xunit;

namespace Tami.Game.Tests.Flow;

public sealed class SceneLoaderTests : FlowScenario
{
    [Fact]
    public void StartedWithTheMetaSceneAloneItLoadsTheTitleWithoutRecordingProgressAndThenAnnouncesTheStart()
    {
        string? activeAtStart = null;
        SceneManager.SceneLoaded += (scene, _) =>
        {
            if (scene.Name == "Meta")
            {
                SceneLoader.Instance!.onGameStarted.Listeners += () => activeAtStart = ActiveScene;
            }
        };
        StartAtMeta();

        Assert.Equal("Title", activeAtStart);
        Assert.Equal(2, SceneLoader.CurrentSceneIndex);
        Assert.False(File.Exists(Data.PathOf("Progression.dat")));
    }

    [Fact]
    public void OnlyOneLoadRunsAtATime()
    {
        StartAtMeta();
        Routine? first = SceneLoader.LoadScene(3, false);
        Routine? second = SceneLoader.LoadScene(5, true);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.True(SceneLoader.IsLoading);
        Assert.False(File.Exists(Data.PathOf("Progression.dat")));
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);
        Assert.Equal(2, SceneManager.SceneCount);
    }

    [Fact]
    public void TheProgressIsRecordedBeforeTheLoadBegins()
    {
        StartAtMeta();
        SceneLoader.LoadScene(6);
        Assert.Equal(4, SceneLoader.List.Progression.CurrentLevel);
        Assert.Equal("Title", ActiveScene);
        Assert.True(File.Exists(Data.PathOf("Progression.dat")));
        RunUntilIdle();
        Assert.Equal("Intermission1", ActiveScene);
        Assert.Equal(7, SceneLoader.ProgressLevelIndex);
        Assert.Equal(7, SceneLoader.UnlockedLevelIndex);
    }

    [Fact]
    public void IndicesStopAtTheEndsAndSteppingBackNeverReachesTheTitle()
    {
        StartAtMeta();
        SceneLoader loader = SceneLoader;
        Assert.Equal(-1, loader.GetPreviousSceneIndex(loader.FirstLevelIndex));
        Assert.Equal(3, loader.GetPreviousSceneIndex(4));
        int last = SceneManager.BuildList.Count - 1;
        Assert.Equal(last, loader.GetNextSceneIndex(last - 1));
        Assert.Equal(-1, loader.GetNextSceneIndex(last));
        Assert.Equal(3, loader.NextSceneIndex);
        Assert.Equal(-1, loader.PreviousSceneIndex);
        Assert.Equal(string.Empty, loader.GetSceneName(-1));
        Assert.Equal(string.Empty, loader.GetSceneName(last + 1));
        Assert.Equal("Credits", loader.GetSceneName(last));
        Assert.Null(loader.LoadScene(last + 1));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void TheLevelJumpKeysLoadNextPreviousAndTheSameSceneOnePerFrame()
    {
        StartAtMeta();
        Press(KeyCode.RightArrow, KeyCode.LeftArrow);
        SceneLoader.CheckLevelJumpKeys();
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);

        Press(KeyCode.LeftArrow);
        SceneLoader.CheckLevelJumpKeys();
        Assert.False(SceneLoader.IsLoading);

        Press(KeyCode.R);
        SceneLoader.CheckLevelJumpKeys();
        Assert.True(SceneLoader.IsLoading);
        SceneLoader.CheckLevelJumpKeys();
        RunUntilIdle();
        Assert.Equal("Level1", ActiveScene);
        Assert.Equal(1, SceneLoader.List.Progression.CurrentLevel);
    }

    [Fact]
    public void AnIgnoredAtlasIsAnsweredWithNothingAndAnyOtherIsReported()
    {
        StartAtMeta();
        SceneLoader.ignoreAtlasRequests = new[] { "Debug" };
        bool answered = false;
        SceneLoader.OnAtlasRequested("Debug", _ => answered = true);
        SceneLoader.OnAtlasRequested("Board", _ => answered = false);
        Assert.True(answered);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Warning && l.Text == "Atlas for 'Board' requested");
    }

    [Fact]
    public void RestartingTheGameRunsTheWholeStartUpAgain()
    {
        Boot();
        Tami.Game.Flow.SceneLoader.RestartGame();
        Loop.Run(2);
        RunUntilIdle();
        Assert.Equal("Title", ActiveScene);
        Assert.Equal(2, Log.Lines.FindAll(l => l.Text.StartsWith("SceneInitializer: Initializing platform", System.StringComparison.Ordinal)).Count);
    }

    /// <summary>Releases every key, then holds the given ones for the next frame, whose input phase takes them as pressed.</summary>
    private void Press(params KeyCode[] keys)
    {
        foreach (KeyCode key in System.Enum.GetValues<KeyCode>())
        {
            Input.SetKey(key, false);
        }
        Loop.Run(1);
        foreach (KeyCode key in keys)
        {
            Input.SetKey(key, true);
        }
        Loop.Run(1);
    }
}
